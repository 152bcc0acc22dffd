using System.Globalization;

namespace Shardcup.ContentTool.Audio.Music;

/// <summary>One note of the tune, in eighths from the start of the loop.</summary>
sealed record MelodyNote(double Start, double Length, int Midi, bool SlideIn, bool Grace);

/// <summary>
/// Reads the tune written as bars of pentatonic degrees. Degree 0 is D4, 5 is D5 (D E F# A B per octave).
/// Tokens are <c>degree:eighths</c>; <c>r:n</c> rests; a leading <c>^</c> bends the note in from below;
/// <c>gA-B:n</c> is a quick upward run from degree A to B filling n eighths. Every bar must fill 8 eighths.
/// </summary>
static class Melody
{
    static readonly int[] Pentatonic = [0, 2, 4, 7, 9];
    const int D4 = 62;

    public static int DegreeToMidi(int degree)
    {
        var octave = (int)Math.Floor(degree / 5.0);
        return D4 + 12 * octave + Pentatonic[degree - octave * 5];
    }

    public static List<MelodyNote> Parse(IReadOnlyList<string> bars)
    {
        var notes = new List<MelodyNote>();
        for (var bar = 0; bar < bars.Count; bar++)
        {
            var at = bar * 8.0;
            foreach (var token in bars[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var (head, length) = Split(token, bar);
                if (head == "r") { }
                else if (head.StartsWith('g'))
                {
                    var range = head[1..].Split('-');
                    int from = Number(range[0], token), to = Number(range[1], token);
                    var steps = to - from + 1;
                    for (var s = 0; s < steps; s++)
                        notes.Add(new MelodyNote(at + length * s / steps, length / steps, DegreeToMidi(from + s), false, true));
                }
                else
                {
                    var slide = head.StartsWith('^');
                    notes.Add(new MelodyNote(at, length, DegreeToMidi(Number(slide ? head[1..] : head, token)), slide, false));
                }
                at += length;
            }
            if (Math.Abs(at - (bar + 1) * 8.0) > 1e-9)
                throw new ContentException($"tune bar {bar + 1} holds {at - bar * 8} eighths instead of 8");
        }
        return notes;
    }

    static (string Head, double Length) Split(string token, int bar)
    {
        var colon = token.IndexOf(':');
        if (colon < 0) throw new ContentException($"tune bar {bar + 1}: \"{token}\" needs a length");
        return (token[..colon], Number(token[(colon + 1)..], token));
    }

    static int Number(string text, string token) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ContentException($"tune: \"{token}\" is not a number");
}
