using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.UI;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// The bowls without a mouse. ←/→ (the d-pad, the left stick) or 1, 2, 3 choose a bowl; holding Space or ↑
/// fills a power meter beside it and letting go throws; a quick upward flick of the right stick throws too.
/// Either way the throw is played as a finger would flick: a press on the bowl's centre and a straight move
/// upwards at the chosen speed, which the bowl judges as it judges every flick. A throw key that goes down while
/// no bowl waits (the next group on its way) starts the meter as soon as one does, if it is still held.
/// One ring at a time: the bowl's, or the focus ring on the buttons at the top, whichever the player used last.
/// </summary>
public class LevelControls : Behaviour
{
    private static readonly Color MarkerColor = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color MeterBack = new(0.1f, 0.06f, 0.03f, 0.9f);
    private static readonly Color MeterEdge = new(1f, 0.93f, 0.75f, 1f);
    private static readonly Color MeterTick = new(1f, 0.93f, 0.75f, 0.7f);
    /// <summary>The meter beside the chosen bowl, in screen pixels of the design canvas: wide enough to read at a glance.</summary>
    private const float MeterWidth = 60, MeterGap = 30, MeterBorder = 6, MeterHeightShare = 1.3f;
    /// <summary>Just above the charge, so that the bowl's floored speed never drops a whole step to rounding.</summary>
    private const float Nudge = 1e-5f;

    private readonly PadSteps steps = new();
    private readonly StickFlick stick = new();
    private Transform? overlay;
    private RingMarker? marker;
    private RectTransform? meterEdge, meterBack, meterFill;
    private readonly RectTransform?[] ticks = new RectTransform?[2];
    private Image? fillImage;
    private int cell = 1;
    private bool charging;
    private double chargeStart;
    /// <summary>A throw key went down while no bowl was waiting; held on, it charges the next one to come.</summary>
    private bool chargeAwaited;
    private bool shown;

    public static LevelControls? Find() => Engine.HasCurrent ? Engine.Current.Services.Find<LevelControls>() : null;

    /// <summary>The chosen cell while a level has the keys.</summary>
    public int? ChosenCell { get; private set; }
    /// <summary>The speed the meter shows while a throw key is held.</summary>
    public float? Charge { get; private set; }
    /// <summary>The speed of the last throw played from the keys or the stick.</summary>
    public float? LastThrow { get; private set; }

    public override void Awake() => Engine.Current.Services.Add(this);

    public override void OnDestroy()
    {
        Engine.Current.Services.Remove(this);
    }

    public override void Update()
    {
        var level = UIManager.Instance.GetUI<Gamepanel>(PanelName.GamePanel)?.Level;
        if (level is null || AdService.Current.HoldsInput || !ScreenTools.LevelHasTheKeys())
        {
            charging = chargeAwaited = false;
            Charge = null;
            ChosenCell = null;
            return;
        }
        // the key that closed the panel over the level (Space on "continue") is not also a throw
        var justGotKeys = ChosenCell is null;
        if (Input.PointerDown && !Engine.Current.Input.GesturePlaying) shown = false;
        // Tab hands the ring to the buttons at the top
        if (Input.KeyPressed("Tab")) shown = false;
        var wasShown = shown;
        Choose(level);
        ChosenCell = cell;
        var bowl = Waiting(level, cell);

        var throwKeyHeld = Input.KeyHeld("Space") || Input.KeyHeld("Up");
        if (!charging && !justGotKeys && (Input.KeyPressed("Space") || Input.KeyPressed("Up")))
        {
            shown = true;
            if (bowl is not null) StartCharge();
            else chargeAwaited = throwKeyHeld;
        }
        else if (!charging && chargeAwaited && bowl is not null && throwKeyHeld) StartCharge();
        if (!throwKeyHeld) chargeAwaited = false;
        if (charging)
        {
            if (throwKeyHeld)
                Charge = ChargeMeter.Speed((float)(Time.GameTime - chargeStart), level.MinSpeed, level.MaxSpeed);
            else
            {
                // the throw goes at what the meter last showed (a tap that never showed it, at its first step)
                var speed = Charge ?? ChargeMeter.Speed((float)(Time.GameTime - chargeStart), level.MinSpeed, level.MaxSpeed);
                charging = false;
                Charge = null;
                if (bowl is not null) Throw(level, bowl, speed);
            }
        }
        if (stick.Read(Input.Pad, Time.DeltaTime, level.MinSpeed, level.MaxSpeed) is { } flicked && bowl is not null && !charging && !justGotKeys)
        {
            shown = true;
            Throw(level, bowl, flicked);
        }
        // the bowls' keys take the ring back from the buttons
        if (shown && !wasShown) ButtonFocus.Find()?.LeaveTheLevelsButtons();
    }

    private void StartCharge()
    {
        charging = true;
        chargeAwaited = false;
        // the key went down before this frame's input was read, during the frame just gone
        chargeStart = Time.GameTime - Time.DeltaTime;
    }

    /// <summary>Whether the chosen bowl's ring is drawn.</summary>
    public bool MarkerShown => marker?.Visible ?? false;

    public override void LateUpdate()
    {
        var level = ChosenCell is null ? null : UIManager.Instance.GetUI<Gamepanel>(PanelName.GamePanel)?.Level;
        var bowl = level is null ? null : Waiting(level, cell);
        if (!shown || level is null || bowl is null || Camera.Main is not { } camera)
        {
            marker?.Hide();
            if (meterEdge.Alive() && meterEdge.GameObject.ActiveSelf) meterEdge.GameObject.SetActive(false);
            return;
        }
        EnsureOverlay();
        var size = GameTools.GetSpriteRanderSize(bowl.GetComponent<SpriteRenderer>()) * camera.PixelsPerUnit;
        var centre = camera.WorldToScreenPoint(bowl.Transform.Position);
        var rect = new RectF(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        marker!.Show(rect);
        var showMeter = Charge is not null;
        if (meterEdge!.GameObject.ActiveSelf != showMeter) meterEdge.GameObject.SetActive(showMeter);
        if (Charge is not { } charge) return;
        var fill = ChargeMeter.Fill(charge, level.MinSpeed, level.MaxSpeed);
        // beside the ring, on the side with room for it, as tall as the bowl and a bit more
        var height = rect.Height * MeterHeightShare;
        var right = centre.X + marker.Radius + MeterGap;
        var x = right + MeterWidth <= Screen.Width ? right : centre.X - marker.Radius - MeterGap - MeterWidth;
        KeyOverlay.Place(meterEdge, x, centre.Y - height / 2, MeterWidth, height);
        KeyOverlay.Place(meterBack!, MeterBorder, MeterBorder, MeterWidth - 2 * MeterBorder, height - 2 * MeterBorder);
        var inner = height - 4 * MeterBorder;
        KeyOverlay.Place(meterFill!, MeterBorder, MeterBorder, MeterWidth - 4 * MeterBorder, inner * fill);
        // the thirds where the break turns from gentle to hard
        for (var i = 0; i < ticks.Length; i++)
            KeyOverlay.Place(ticks[i]!, 0, MeterBorder + inner * (i + 1) / 3f - 2, MeterWidth - 2 * MeterBorder, 4);
        // green when gentle, through yellow to red at full power
        fillImage!.Color = fill < 0.5f ? new Color(2 * fill, 0.8f, 0.1f) : new Color(1f, 0.8f * (2 - 2 * fill), 0.1f);
    }

    private void Choose(Game level)
    {
        var count = level.GridCount;
        var step = steps.Read(Input.Pad);
        var by = Input.KeyPressed("Left") || step == PadStep.Left ? -1 : Input.KeyPressed("Right") || step == PadStep.Right ? 1 : 0;
        for (var i = 0; i < count && i < 9; i++)
            if (Input.KeyPressed(Digits[i])) (cell, shown) = (i, true);
        if (by != 0)
        {
            shown = true;
            // the next cell that has a bowl waiting, the way the player points
            for (var k = 1; k <= count; k++)
            {
                var next = ((cell + by * k) % count + count) % count;
                if (Waiting(level, next) is null) continue;
                cell = next;
                break;
            }
        }
        cell = Math.Clamp(cell, 0, Math.Max(0, count - 1));
        if (charging || Waiting(level, cell) is not null) return;
        // the chosen bowl has flown: the choice moves on to the nearest one still waiting
        for (var k = 1; k < count; k++)
        {
            if (cell + k < count && Waiting(level, cell + k) is not null) { cell += k; return; }
            if (cell - k >= 0 && Waiting(level, cell - k) is not null) { cell -= k; return; }
        }
    }

    private static readonly string[] Digits = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>The bowl on a cell that a press would pick up now.</summary>
    private static GameBowl? Waiting(Game level, int cell)
    {
        if (level.grids is not { } grids || cell < 0 || cell >= grids.Count || !grids[cell].Alive()) return null;
        // by index: a foreach over the read-only list boxes its enumerator, and this runs several times a frame
        var children = grids[cell].Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject is { ActiveInHierarchy: true } child && child.GetComponent<GameBowl>() is { } bowl &&
                bowl.state is BlowState.Idle or BlowState.Discontent)
                return bowl;
        return null;
    }

    /// <summary>Plays the throw on the pointer: from the bowl's centre straight up, past the drag line.</summary>
    private void Throw(Game level, GameBowl bowl, float speed)
    {
        if (Camera.Main is not { } camera || level.SpeedFactor <= 0) return;
        var ppu = camera.PixelsPerUnit;
        var at = bowl.Transform.Position;
        var start = camera.WorldToScreenPoint(at);
        var worldPerSecond = speed * (1 + Nudge) / level.SpeedFactor;
        var lineAbove = (level.dragLimitPos?.Position.Y ?? at.Y) - at.Y;
        var length = (MathF.Max(0, lineAbove) + 0.05f) * ppu;
        if (Engine.Current.Input.PlayGesture(new FlickGesture(new Vector2(start.X, start.Y), new Vector2(0, worldPerSecond * ppu), length)))
            LastThrow = speed;
    }

    private void EnsureOverlay()
    {
        if (overlay.Alive()) return;
        overlay = KeyOverlay.Create("KeyThrow", GameObject.Scene);
        marker = new RingMarker(overlay, "ChosenBowl", MarkerColor, 9);
        meterEdge = KeyOverlay.Box(overlay, "PowerMeter", MeterEdge);
        meterBack = KeyOverlay.Box(meterEdge.Transform, "PowerBack", MeterBack);
        meterFill = KeyOverlay.Box(meterBack.Transform, "PowerFill", Color.White);
        for (var i = 0; i < ticks.Length; i++) ticks[i] = KeyOverlay.Box(meterBack.Transform, "PowerTick", MeterTick);
        fillImage = meterFill.GameObject.GetComponent<Image>();
        meterEdge.GameObject.SetActive(false);
    }
}
