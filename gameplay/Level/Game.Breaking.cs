using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Level;

// How a bowl breaks: how many chips and how hard they fly apart, both by throw speed; and the chips' fading.
public partial class Game
{
    /// <summary>Chip count ranges of the lower, middle and upper third of the speed range.</summary>
    private static readonly (int Lo, int Hi)[] ChipBands = [(3, 6), (7, 10), (11, 15)];

    /// <summary>
    /// The number of fracture points for a throw speed: linear from <see cref="MinChipCount"/> to
    /// <see cref="MaxChipCount"/> when <paramref name="isdefault"/>, else a random count in the speed's band.
    /// </summary>
    public int GetBowlChipCount(float _speed, bool isdefault)
    {
        var a = MathF.Max(0, _speed - MinSpeed);
        var r = MaxSpeed - MinSpeed;
        if (isdefault) return Math.Min(MaxChipCount, (int)(a / r * (MaxChipCount - MinChipCount) + MinChipCount + 0.5f));
        var band = Math.Clamp((int)(3 * a / r), 0, ChipBands.Length - 1);
        var (lo, hi) = ChipBands[band];
        return Math.Min(MaxChipCount, (int)Rand.Range(lo, hi + 1f));
    }

    /// <summary>Split force per solid pixel: linear from <see cref="MinForce"/> at the slowest throw to <see cref="MaxForce"/> at the fastest.</summary>
    public float GetCurSolidForce(float sp) =>
        MathF.Max(MathF.Min(MaxForce, MinForce + (sp - MinSpeed) / (MaxSpeed - MinSpeed) * (MaxForce - MinForce)), MinForce);

    /// <summary>Every chip made since the last call fades out after <paramref name="time"/> seconds.</summary>
    public void ClearChips(float time)
    {
        foreach (var chip in Fracturer.ProducedChips)
        {
            if (!chip.Alive() || !chip.ActiveInHierarchy) continue;
            if (chip.GetComponent<GameBowl>() is { } piece) piece.StartCoroutine(piece.HidePic(time));
        }
        Fracturer.ProducedChips.Clear();
    }
}
