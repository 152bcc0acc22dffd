using System.Globalization;
using Shardcup.Platform;
using Varnel.Shardcup.Game;

/// <summary>
/// The figure a counter draws, which follows the player record a step behind what changed it: a pay is counted
/// in as its coins land (<see cref="Hold"/>, <see cref="Land"/>); with <see cref="FollowsVitality"/> a vitality
/// gain flies in as "+N" and is then counted up, and a cost is counted down where the player sees it. The record
/// itself changes at once as ever; only the drawing waits, and once nothing is on its way the figure is the
/// record's. Under reduced motion nothing flies and the figure is always the record's.
/// </summary>
public sealed class CounterTally : Behaviour
{
    private const float CountUpTime = 0.3f;
    private const float CountDownTime = 0.45f;
    /// <summary>More changes than this waiting and the figure just catches up.</summary>
    private const int MostWaiting = 4;

    private static readonly Color Spent = new(1f, 0.55f, 0.45f, 1f);

    private Text? text;
    private Func<int>? record;
    private Color ownColour;
    private int held;
    private int drawn = int.MinValue;

    // vitality: changes still to show, in the order they happened
    private readonly Queue<int> waiting = new();
    private Action<int, int>? onVitality;
    private int from;
    private int step;
    private float stepAge;
    private bool stepFlies;
    private VitalityGain? flyer;

    /// <summary>Whether vitality changes are played one by one (a gain flies in, a cost counts down).</summary>
    public bool FollowsVitality { get; private set; }

    /// <summary>The figure drawn now.</summary>
    public int Shown { get; private set; }

    /// <summary>Coins and gains still on their way to this counter.</summary>
    public int InFlight => held + (stepFlies ? step : 0);

    /// <summary>Gives a counter its tally; <paramref name="value"/> reads the record it shows.</summary>
    public static CounterTally Attach(Text counter, Func<int> value, bool followsVitality = false)
    {
        var tally = counter.GameObject.GetComponent<CounterTally>() ?? counter.GameObject.AddComponent<CounterTally>();
        tally.text = counter;
        tally.record = value;
        tally.ownColour = counter.Color;
        tally.Shown = tally.from = value();
        if (followsVitality && !tally.FollowsVitality)
        {
            tally.FollowsVitality = true;
            tally.onVitality ??= tally.OnVitality;
            GameTools.VitalityChanged += tally.onVitality;
        }
        tally.Draw();
        return tally;
    }

    /// <summary>A counter's figure set by a screen: its tally draws it if it has one, else it is written at once.</summary>
    public static void Show(Text? counter, int value)
    {
        if (!counter.Alive()) return;
        if (counter.GameObject.GetComponent<CounterTally>() is { } tally) tally.LateUpdate();
        else counter.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An amount already in the record that is still flying in: the figure leaves it out until it lands.</summary>
    public void Hold(int amount)
    {
        if (ReducedMotion.IsOn || amount <= 0) return;
        held += amount;
        LateUpdate();
    }

    /// <summary>Part of a held amount has arrived and is counted in.</summary>
    public void Land(int amount)
    {
        held = Math.Max(0, held - Math.Max(0, amount));
        LateUpdate();
    }

    private void OnVitality(int before, int after)
    {
        if (after == before || ReducedMotion.IsOn || !GameObject.ActiveInHierarchy) return;
        waiting.Enqueue(after - before);
    }

    public override void LateUpdate()
    {
        if (record is null) return;
        var value = record();
        if (ReducedMotion.IsOn)
        {
            held = 0;
            waiting.Clear();
            EndStep();
        }
        if (FollowsVitality) PlayVitality(value);
        else Shown = value - held;
        Draw();
    }

    private void PlayVitality(int value)
    {
        if (step == 0 && waiting.Count > 0)
        {
            if (waiting.Count > MostWaiting) waiting.Clear();
            else StartStep(waiting.Dequeue());
        }
        if (step == 0)
        {
            // nothing on its way: the record, however it was reached
            Shown = from = value;
            return;
        }
        if (stepFlies)
        {
            if (flyer.Alive() && !flyer.Landed) return;
            stepFlies = false;
            stepAge = 0;
            CounterPulse.Kick(Transform);
        }
        stepAge += Time.UnscaledDeltaTime;
        var length = step > 0 ? CountUpTime : CountDownTime;
        var t = Math.Clamp(stepAge / length, 0, 1);
        Shown = from + (int)MathF.Round(step * t);
        if (text.Alive()) text.Color = step < 0 && t < 1 ? Spent : ownColour;
        if (t >= 1)
        {
            from += step;
            EndStep();
        }
    }

    private void StartStep(int change)
    {
        step = change;
        stepAge = 0;
        stepFlies = change > 0;
        if (stepFlies) flyer = VitalityGain.Send(this, change);
        else CounterPulse.Kick(Transform);
        // a gain whose picture could not be made is counted up at once
        if (stepFlies && !flyer.Alive()) stepFlies = false;
    }

    private void EndStep()
    {
        step = 0;
        stepFlies = false;
        if (flyer.Alive()) Destroy(flyer.GameObject);
        flyer = null;
        if (text.Alive()) text.Color = ownColour;
    }

    private void Draw()
    {
        if (!text.Alive() || Shown == drawn) return;
        drawn = Shown;
        text.Content = Shown.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnDestroy()
    {
        if (onVitality is not null) GameTools.VitalityChanged -= onVitality;
        if (flyer.Alive()) Destroy(flyer.GameObject);
    }
}
