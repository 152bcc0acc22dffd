using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Level;

// The first play: a hint line, an arrow over the guided cell and a hand sliding up from it, until the
// first accepted throw. Only the guided cell's bowls can be thrown meanwhile.
public partial class Game
{
    private const int GuidedCell = 1;

    private void InitGuidance()
    {
        if (HandImage.IsGuidance()) return;
        var ui = UIManager.Instance;
        ui.GetUI<Gamepanel>(PanelName.GamePanel)?.ShowHint();
        ui.AsyLoadUI("HintArrow", obj =>
        {
            if (!obj.Alive())
            {
                Log.Error("加载Hint 出错！！！！");
                return;
            }
            if (obj.GetComponent<HintArrow>() is not { } arrow) return;
            // a panel that comes after the first throw stays out of the way
            if (HandImage.IsGuidance()) { arrow.HideArrow(); return; }
            arrow.SetPos(GuidedCellOnCanvas());
        }, null, null);
        ui.AsyLoadUI("HandImage", obj =>
        {
            if (obj.GetComponent<HandImage>() is not { } hand) return;
            if (HandImage.IsGuidance()) { hand.HideHand(); return; }
            var q = GuidedCellOnCanvas();
            hand.SetPos(new Vector3(q, 0));
            hand.PlayDragAnimation();
        }, null, null);
    }

    /// <summary>Ends the first-play guidance: the first accepted throw frees the other bowls; later calls do nothing.</summary>
    public void HeidGuidance()
    {
        if (HandImage.IsGuidance()) return;
        var ui = UIManager.Instance;
        ui.GetUI<Gamepanel>(PanelName.GamePanel)?.HideHint();
        ui.GetUI<HandImage>("HandImage")?.HideHand();
        ui.GetUI<HintArrow>("HintArrow")?.HideArrow();
        // marked done first, so the release below no longer counts the other cells as held
        HandImage.SetGuidance(true);
        SetBowlEnable();
    }

    /// <summary>Whether the first-play guidance still keeps this cell's bowls from being thrown.</summary>
    private static bool GuidanceHolds(int cell) => cell != GuidedCell && !HandImage.IsGuidance();

    /// <summary>The guided cell relative to the main canvas's centre, in canvas units.</summary>
    internal Vector2 GuidedCellOnCanvas()
    {
        if (grids is not { Count: > GuidedCell } || Camera.Main is not { } camera) return Vector2.Zero;
        var s = camera.WorldToScreenPoint(grids[GuidedCell].Transform.Position);
        var canvas = UIManager.Instance.MainCanvas?.RectTransform?.Size ?? new Vector2(Screen.Width, Screen.Height);
        return ScreenToCanvas(new Vector2(s.X, s.Y), canvas);
    }

    internal static Vector2 ScreenToCanvas(Vector2 s, Vector2 canvas)
    {
        float w = Screen.Width, h = Screen.Height;
        return new Vector2((s.X - w / 2) / w * canvas.X, (s.Y - h / 2) / h * canvas.Y);
    }
}
