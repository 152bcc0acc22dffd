using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Const;

/// <summary>
/// The one-line message popup: a message rises and fades. A normal message is dropped while another normal
/// one is showing; an urgent one (isKill) always replaces what is there. Over the settings, whose rows fill the
/// middle of the screen, and on the main screen, whose buttons fill its foot, it shows in the place they keep for
/// notes, clear of their buttons, and rises only a little.
/// </summary>
public class HintBox : Behaviour
{
    private const float StartY = -100;
    private const float EndY = 200;
    private const float RiseTime = 2;
    private const float FadeTime = 0.5f;
    private const float NoteRise = 30;
    private const float DismissTime = 0.15f;

    [ContentField] public Text? hintTxt;
    private bool isShow;
    /// <summary>Counts the messages shown, so an urgent one only frees the box if nothing came after it.</summary>
    private int shown;
    /// <summary>The row of the text table the message showing says, or -1.</summary>
    private int shownRow = -1;

    internal bool IsShowing => isShow;

    public override void Awake() => isShow = false;

    public void ChangeTxt(string str, bool isKill) => Say(() => str, -1, isKill);

    /// <summary>Shows a row of the text table; a language picked while it shows rewrites it, in the new face.</summary>
    public void ChangeRow(int row, bool isKill) => Say(() => ScreenTools.Row(row), row, isKill);

    /// <summary>
    /// A press has made the message stale (it answered the press before): when it says one of these rows it goes
    /// now, quickly, instead of rising on over what the player chose since.
    /// </summary>
    public void Dismiss(params int[] rows)
    {
        if (shownRow < 0 || Array.IndexOf(rows, shownRow) < 0) return;
        shownRow = -1;
        ++shown;
        isShow = false;
        Tweens.KillTarget(Transform);
        if (hintTxt.Alive())
        {
            Tweens.KillTarget(hintTxt);
            hintTxt.FadeTo(0, DismissTime);
        }
        if (GetComponent<Image>() is { } image)
        {
            Tweens.KillTarget(image);
            image.FadeTo(0, DismissTime);
        }
    }

    private void Say(Func<string> message, int row, bool isKill)
    {
        if (!isKill)
        {
            if (!hintTxt.Alive() || isShow) return;
            isShow = true;
        }
        shownRow = row;
        ScreenTools.SetText(hintTxt, message);
        var endY = ResetColorAndPos();
        var id = ++shown;
        var image = GetComponent<Image>();
        Transform.MoveLocalY(endY, RiseTime).OnComplete(() =>
        {
            if (hintTxt.Alive()) hintTxt.FadeTo(0, FadeTime);
            if (!image.Alive())
            {
                Done(id, isKill);
                return;
            }
            image.FadeTo(0, FadeTime).OnComplete(() => Done(id, isKill));
        });
    }

    private void Done(int id, bool isKill)
    {
        // an urgent message may have cut a normal one short: once it has faded, normal messages are welcome again
        if (!isKill || id == shown) isShow = false;
        if (id == shown) shownRow = -1;
    }

    /// <returns>The height the message rises to.</returns>
    private float ResetColorAndPos()
    {
        // a fade still running from the message before would take this one with it
        if (hintTxt.Alive())
        {
            Tweens.KillTarget(hintTxt);
            hintTxt.Color = hintTxt.Color.WithAlpha(1);
        }
        if (GetComponent<Image>() is { } image)
        {
            Tweens.KillTarget(image);
            image.Color = image.Color.WithAlpha(1);
        }
        Tweens.KillTarget(Transform);
        if ((UIManager.Instance.GetUI<SettingsPanel>(PanelName.SettingsPanel)?.NotesPlace ??
             UIManager.Instance.GetUI<MainPanel>(PanelName.MainPanel)?.NotesPlace) is { } place)
        {
            Transform.Position = place.Position;
            var at = Transform.LocalPosition;
            Transform.LocalPosition = at with { Y = at.Y - NoteRise / 2 };
            return at.Y + NoteRise / 2;
        }
        Transform.LocalPosition = new System.Numerics.Vector3(0, StartY, 0);
        return EndY;
    }

    public override void OnDestroy()
    {
        Tweens.KillTarget(Transform);
        UIManager.Instance.DeletUI(PanelName.HintBox, GameObject);
    }
}
