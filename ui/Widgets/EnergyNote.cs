using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// What the vitality counter has to say. "Full again tomorrow", on a plate of its own under the counter, whenever
/// vitality is below the daily full, since only the next day's refill (or an advert) brings it back; nothing while
/// it is full. The day's refill is a moment of its own: "Energy refilled!" on a banner across the screen, which
/// pops in and stays a few seconds (on the note itself where the screen has no banner).
/// </summary>
public class EnergyNote : Behaviour
{
    [ContentField] public Text? noteTxt;
    /// <summary>The note's backing, shown with it.</summary>
    [ContentField] public GameObject? notePlate;
    /// <summary>Where the day's refill is announced, if the screen has a place for it.</summary>
    [ContentField] public GameObject? refillBanner;
    [ContentField] public Text? refillTxt;

    private const float RefilledSeconds = 4.5f;
    private const float FadeSeconds = 0.6f;
    private const float PopSeconds = 0.4f;
    private static readonly Color RefilledColour = new(1f, 0.84f, 0.32f);

    private Color restingColour = Color.White;
    private float refilledLeft;
    private bool coloured;

    public bool ShowsRefill => refilledLeft > 0;

    private bool HasBanner => refillBanner.Alive() && refillTxt.Alive();

    public override void Awake()
    {
        if (noteTxt.Alive()) restingColour = noteTxt.Color;
        Show();
    }

    /// <summary>The day's refill was just given: say so before anything else.</summary>
    public void ShowRefilled()
    {
        refilledLeft = RefilledSeconds;
        Show();
    }

    public override void LateUpdate()
    {
        if (refilledLeft > 0) refilledLeft = MathF.Max(0, refilledLeft - Time.UnscaledDeltaTime);
        Show();
    }

    private void Show()
    {
        ShowBanner();
        if (!noteTxt.Alive()) return;
        var refillOnNote = refilledLeft > 0 && !HasBanner;
        var row = refillOnNote ? TextRow.EnergyRefilled
            : GameTools.PlayerVit < Vitality.GetEntity(0).f_initial ? TextRow.EnergyFullTomorrow
            : -1;
        if (noteTxt.GameObject.ActiveSelf != row >= 0) noteTxt.GameObject.SetActive(row >= 0);
        if (notePlate.Alive() && notePlate.ActiveSelf != row >= 0) notePlate.SetActive(row >= 0);
        if (row < 0) return;
        ScreenTools.SetRow(noteTxt, row);
        if (refillOnNote)
        {
            noteTxt.Color = RefilledColour.WithAlpha(MathF.Min(1, refilledLeft / FadeSeconds));
            noteTxt.Transform.LocalScale = Vector3.One * Pop();
            coloured = true;
        }
        else if (coloured)
        {
            noteTxt.Color = restingColour;
            noteTxt.Transform.LocalScale = Vector3.One;
            coloured = false;
        }
    }

    private void ShowBanner()
    {
        if (!HasBanner) return;
        var shown = refilledLeft > 0;
        if (refillBanner!.ActiveSelf != shown) refillBanner.SetActive(shown);
        if (!shown) return;
        ScreenTools.SetRow(refillTxt, TextRow.EnergyRefilled);
        var alpha = MathF.Min(1, refilledLeft / FadeSeconds);
        refillTxt!.Color = refillTxt.Color.WithAlpha(alpha);
        if (refillBanner.GetComponent<Image>() is { } plate) plate.Color = plate.Color.WithAlpha(alpha);
        refillBanner.Transform.LocalScale = Vector3.One * Pop();
    }

    /// <summary>A small pop as the refill appears; a still picture asked for keeps it still.</summary>
    private float Pop()
    {
        var shown = RefilledSeconds - refilledLeft;
        return ReducedMotion.IsOn || shown >= PopSeconds ? 1 : 1 + 0.25f * MathF.Sin(shown / PopSeconds * MathF.PI);
    }
}
