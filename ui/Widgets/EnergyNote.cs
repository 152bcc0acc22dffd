using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// A short line beside a vitality counter: "Energy refilled!" for a few seconds after the day's refill, and
/// "Full again tomorrow" whenever vitality is below the daily full, since only the next day's refill (or an
/// advert) brings it back. Nothing while vitality is full.
/// </summary>
public class EnergyNote : Behaviour
{
    [ContentField] public Text? noteTxt;

    private const float RefilledSeconds = 3.5f;
    private const float FadeSeconds = 0.5f;
    private const float PopSeconds = 0.35f;
    private static readonly Color RefilledColour = new(1f, 0.84f, 0.32f);

    private Color restingColour = Color.White;
    private float refilledLeft;
    private bool coloured;

    public bool ShowsRefill => refilledLeft > 0;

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
        if (!noteTxt.Alive()) return;
        var row = refilledLeft > 0 ? TextRow.EnergyRefilled
            : GameTools.PlayerVit < Vitality.GetEntity(0).f_initial ? TextRow.EnergyFullTomorrow
            : -1;
        if (noteTxt.GameObject.ActiveSelf != row >= 0) noteTxt.GameObject.SetActive(row >= 0);
        if (row < 0) return;
        ScreenTools.SetRow(noteTxt, row);
        if (refilledLeft > 0)
        {
            var shown = RefilledSeconds - refilledLeft;
            noteTxt.Color = RefilledColour.WithAlpha(MathF.Min(1, refilledLeft / FadeSeconds));
            // a small pop as it appears; a still picture asked for keeps it still
            var pop = ReducedMotion.IsOn || shown >= PopSeconds ? 1 : 1 + 0.25f * MathF.Sin(shown / PopSeconds * MathF.PI);
            noteTxt.Transform.LocalScale = new Vector3(pop, pop, 1);
            coloured = true;
        }
        else if (coloured)
        {
            noteTxt.Color = restingColour;
            noteTxt.Transform.LocalScale = Vector3.One;
            coloured = false;
        }
    }
}
