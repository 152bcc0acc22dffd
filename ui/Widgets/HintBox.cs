using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Const;

/// <summary>
/// The one-line message popup: a message rises and fades. A normal message is dropped while another normal
/// one is showing; an urgent one (isKill) always replaces what is there. Over the settings, whose rows fill the
/// middle of the screen, it shows in the place they keep for notes and rises only a little.
/// </summary>
public class HintBox : Behaviour
{
    private const float StartY = -100;
    private const float EndY = 200;
    private const float RiseTime = 2;
    private const float FadeTime = 0.5f;
    private const float NoteRise = 30;

    [ContentField] public Text? hintTxt;
    private bool isShow;
    /// <summary>Counts the messages shown, so an urgent one only frees the box if nothing came after it.</summary>
    private int shown;

    internal bool IsShowing => isShow;

    public override void Awake() => isShow = false;

    public void ChangeTxt(string str, bool isKill)
    {
        if (!isKill)
        {
            if (!hintTxt.Alive() || isShow) return;
            isShow = true;
        }
        if (hintTxt.Alive()) hintTxt.Content = str;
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
    }

    /// <returns>The height the message rises to.</returns>
    private float ResetColorAndPos()
    {
        if (hintTxt.Alive()) hintTxt.Color = hintTxt.Color.WithAlpha(1);
        if (GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(1);
        Tweens.KillTarget(Transform);
        if (UIManager.Instance.GetUI<SettingsPanel>(PanelName.SettingsPanel)?.NotesPlace is { } place)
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
