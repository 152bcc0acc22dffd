using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.UI;

namespace Varnel.Shardcup.Game.Behaviours;

/// <summary>
/// Buttons without a mouse: Tab (Shift+Tab back), the arrows, the d-pad or the left stick move a focus ring
/// between the buttons the pointer could press now (a modal panel hides those under it); Enter, Space or the
/// pad's A press the focused one as a click would. A panel that opens gives the focus to its first button, with
/// the ring drawn at once when the keys or the pad were used last (a panel opened by the mouse keeps none); while
/// the ring is not drawn the first of those keys draws it where the focus is rather than moving or pressing it:
/// nothing is pressed that the player could not see was about to be.
/// A press takes only a button that was on screen before it: a key that went down as a panel appeared is not
/// aimed at the panel. In a level with no panel over it the arrows and Space belong to the bowls: only Tab and
/// Enter are ours. A panel that closes gives the focus back to the button that opened it (or to where the focus
/// was, when a key or the game opened it); with nothing to go back to, it starts on the screen's main action.
/// </summary>
public class ButtonFocus : Behaviour
{
    /// <summary>A panel can open scaled to nothing and grow; its buttons are looked for over this many frames.</summary>
    private const int OpeningFrames = 30;
    private static readonly Color RingColor = new(1f, 0.85f, 0.2f, 1f);

    private readonly List<Button> buttons = new();
    private readonly List<Button> reachable = new();
    private readonly HashSet<GameObject> shownPanels = new();
    private readonly List<GameObject> opened = new();
    private readonly PadSteps steps = new();
    /// <summary>Per shown panel, where the focus goes back to when it closes.</summary>
    private readonly Dictionary<GameObject, Button> openers = new();
    private readonly List<GameObject> closed = new();
    private Button? lastPressed;
    private int lastPressedFrame = -OpeningFrames;
    private FocusRing? ring;
    private Button? focused;
    private GameObject? opening;
    private int openingFrames;
    private bool ringWanted;
    private bool ringInLevel;
    private bool openedByKeys;
    private bool levelHasKeys;

    public static ButtonFocus? Find() => Engine.HasCurrent ? Engine.Current.Services.Find<ButtonFocus>() : null;

    /// <summary>The button that Enter would press.</summary>
    public Button? Focused => focused.Alive() ? focused : null;
    public bool RingShown => ring?.Visible ?? false;
    /// <summary>Where the ring is drawn, in screen pixels of the design canvas, while it shows.</summary>
    public RectF? RingRect => RingShown ? ringRect : null;
    private RectF ringRect;

    public override void Awake() => Engine.Current.Services.Add(this);

    /// <summary>The bowls' keys were used in a level: the ring on the buttons at the top gives way to the bowl's.</summary>
    public void LeaveTheLevelsButtons() => ringInLevel = false;

    public override void OnDestroy()
    {
        Engine.Current.Services.Remove(this);
    }

    public override void Update()
    {
        if (AdService.Current.HoldsInput)
        {
            ring?.Hide();
            return;
        }
        if (Input.PointerDown && !Engine.Current.Input.GesturePlaying)
        {
            ringWanted = false;
            NotePressed(ButtonAt(Input.PointerPosition));
        }
        FollowPanels();
        if (focused is not null && !Usable(focused)) focused = null;
        // a panel outside the registry (the privacy notice), or one that closed, leaves the focus to the first button left
        if (focused is null && opening is null) FocusFirst();

        var level = ScreenTools.LevelHasTheKeys();
        // in play the ring would only distract from the bowls, until Tab asks for it
        if (!level) ringInLevel = false;
        else if (Input.KeyPressed("Tab")) ringInLevel = true;
        levelHasKeys = level;
        var pad = Input.Pad;
        var shift = Input.KeyHeld("Shift");
        var step = steps.Read(pad);
        if (Input.KeyPressed("Tab")) Move(shift ? -1 : 1);
        else if (!level && (Input.KeyPressed("Left") || step == PadStep.Left)) Aim(new Vector2(-1, 0));
        else if (!level && (Input.KeyPressed("Right") || step == PadStep.Right)) Aim(new Vector2(1, 0));
        else if (!level && (Input.KeyPressed("Up") || step == PadStep.Up)) Aim(new Vector2(0, 1));
        else if (!level && (Input.KeyPressed("Down") || step == PadStep.Down)) Aim(new Vector2(0, -1));
        // in play Enter presses only a button the player has put the ring on
        else if ((Input.KeyPressed("Enter") && (!level || ringInLevel)) || (!level && (Input.KeyPressed("Space") || pad.Pressed("A")))) PressFocused();
    }

    public override void LateUpdate()
    {
        if (ringWanted && (!levelHasKeys || ringInLevel) && Focused is { } button && button.GameObject.RectTransform is { } rt && !AdService.Current.HoldsInput)
        {
            ring ??= new FocusRing(KeyOverlay.Create("KeyFocus", GameObject.Scene), "FocusRing", RingColor, 8);
            ringRect = RingAround(button, rt);
            ring.Show(ringRect);
        }
        else ring?.Hide();
    }

    /// <summary>
    /// A panel that has just been shown takes the focus for its first button, once that can be pressed; one that
    /// has closed gives it back to its opener.
    /// </summary>
    private void FollowPanels()
    {
        opened.Clear();
        foreach (var panel in UIManager.Instance.mAllUIs.Values)
            if (panel.Alive() && panel.ActiveInHierarchy && !shownPanels.Contains(panel)) opened.Add(panel);
        closed.Clear();
        foreach (var panel in shownPanels)
            if (!panel.Alive() || !panel.ActiveInHierarchy) closed.Add(panel);
        foreach (var panel in closed)
        {
            shownPanels.Remove(panel);
            if (openers.Remove(panel, out var opener) && Usable(opener) && !opened.Any(p => Under(opener.Transform, p.Transform))) focused = opener;
        }
        foreach (var panel in opened)
        {
            shownPanels.Add(panel);
            // the button pressed to open it, or where the focus stood when the game or a key opened it
            var back = Time.FrameCount - lastPressedFrame <= OpeningFrames && lastPressed.Alive() ? lastPressed : focused;
            if (back is not null && !Under(back.Transform, panel.Transform)) openers[panel] = back;
            opening = panel;
            openingFrames = OpeningFrames;
            // a player on the keys or the pad sees at once what the panel's first Enter would press
            openedByKeys = Input.LastDevice != InputDevice.Pointer;
        }
        if (opening is null) return;
        if (!opening.Alive() || openingFrames-- <= 0)
        {
            opening = null;
            return;
        }
        Collect();
        if (Preferred(b => Under(b.Transform, opening.Transform)) is not { } first) return;
        focused = first;
        opening = null;
        if (openedByKeys) ringWanted = true;
    }

    private void FocusFirst()
    {
        Collect();
        if (Preferred(_ => true) is { } first) focused = first;
    }

    /// <summary>The main action among the reachable buttons that pass <paramref name="where"/>, else the first of them.</summary>
    private Button? Preferred(Func<Button, bool> where)
    {
        Button? first = null;
        foreach (var button in reachable)
        {
            if (!where(button)) continue;
            if (button.GetComponent<FirstFocus>() is not null) return button;
            first ??= button;
        }
        return first;
    }

    private void NotePressed(Button? button)
    {
        if (button is null) return;
        lastPressed = button;
        lastPressedFrame = Time.FrameCount;
    }

    /// <summary>The button a press at this screen point would take, if any.</summary>
    private static Button? ButtonAt(Vector2 point)
    {
        var hit = Engine.Current.Services.Find<PointerRouter>()?.RaycastUi(point);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is { } button) return button;
        return null;
    }

    private void Move(int by)
    {
        if (Reveal()) return;
        if (reachable.Count == 0) return;
        var at = focused is null ? -1 : reachable.IndexOf(focused);
        if (at < 0)
        {
            focused = reachable[by > 0 ? 0 : reachable.Count - 1];
            return;
        }
        focused = reachable[(at + by + reachable.Count) % reachable.Count];
    }

    /// <summary>The nearest button the way the player points, sideways distance counting double.</summary>
    private void Aim(Vector2 direction)
    {
        if (Reveal()) return;
        if (focused is null || !reachable.Contains(focused))
        {
            if (reachable.Count > 0) focused = reachable[0];
            return;
        }
        var from = Centre(focused);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var button in reachable)
        {
            if (button == focused) continue;
            var d = Centre(button) - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1) continue;
            var score = along + 2 * MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (score < bestScore) (best, bestScore) = (button, score);
        }
        if (best is not null) focused = best;
    }

    /// <summary>
    /// Asks for the ring and finds the buttons in reach; true when the ring was not drawn and the focus is on one
    /// of them, so that this key only shows where it is (the first button of a panel that has just opened).
    /// </summary>
    private bool Reveal()
    {
        var hidden = !RingShown;
        ringWanted = true;
        Collect();
        return hidden && focused is not null && reachable.Contains(focused);
    }

    private void PressFocused()
    {
        // with no ring drawn, the player cannot see what Enter would press: this key shows it
        if (Reveal()) return;
        if (Focused is not { } button) Move(1);
        else if (Usable(button) && button.ShownBeforeThisFrame)
        {
            NotePressed(button);
            button.OnClick.Invoke();
        }
    }

    /// <summary>The buttons the pointer could press now, in the order they sit in the scenes.</summary>
    private void Collect()
    {
        buttons.Clear();
        reachable.Clear();
        foreach (var scene in Engine.Current.World.Scenes)
            foreach (var root in scene.GetRootGameObjects())
                root.GetComponentsInChildren(buttons);
        var router = Engine.Current.Services.Find<PointerRouter>();
        foreach (var button in buttons)
        {
            if (!Usable(button) || router is null) continue;
            var hit = router.RaycastUi(Centre(button));
            if (hit is not null && Under(hit.Transform, button.Transform)) reachable.Add(button);
        }
    }

    private readonly List<Text> labels = new();

    /// <summary>The button and every label it carries, inside it or beside it (the Legend's name under its icon).</summary>
    private RectF RingAround(Button button, RectTransform rt)
    {
        var r = KeyOverlay.ScreenRect(rt);
        labels.Clear();
        button.GameObject.GetComponentsInChildren(labels);
        foreach (var label in labels)
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Content) || label.GameObject.RectTransform is not { } at) continue;
            var l = KeyOverlay.ScreenRect(at);
            float x0 = MathF.Min(r.X, l.X), y0 = MathF.Min(r.Y, l.Y);
            r = new RectF(x0, y0, MathF.Max(r.XMax, l.XMax) - x0, MathF.Max(r.YMax, l.YMax) - y0);
        }
        return r;
    }

    private static bool Usable(Button b) => b.Alive() && b.Interactable && b.IsActiveAndEnabled && b.GameObject.RectTransform is not null;

    private static Vector2 Centre(Button b) => KeyOverlay.ScreenRect(b.GameObject.RectTransform!).Center;

    private static bool Under(Transform? t, Transform ancestor)
    {
        for (; t is not null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }
}
