/*
 * Opens the settings panel in a fresh game per language and checks its geometry from the laid-out
 * texts and object corners. The key line and the button labels are judged first, while the panel
 * is at rest. A toast is then raised over it and followed as the frames advance, its bounds
 * compared with those of the rows.
 */
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Languages;
using Shardcup.Tests.Screens;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Options;

/// <summary>The settings panel laid out in every language: notes clear of the rows, the key line broken between its groups, labels clear of their buttons' edges.</summary>
public class SettingsLayoutTests
{
    private static readonly string[] Rows = ["MusicRow", "SoundRow", "ShakeRow", "MotionRow", "LanguageRow", "WindowRow", "PrivacyRow", "keysTxt"];
    private const float LabelMargin = 24;

    /// <summary>
    /// Takes the smallest and largest of the four world corners, so the result is the upright box
    /// around the object whatever order the corners come in.
    /// </summary>
    private static RectF Bounds(GameObject obj)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        obj.RectTransform!.GetWorldCorners(c);
        float minX = c[0].X, minY = c[0].Y, maxX = minX, maxY = minY;
        foreach (var p in c)
        {
            (minX, maxX) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X));
            (minY, maxY) = (MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Strict comparisons let boxes touch: spans 0 to 10 and 10 to 20 do not overlap, since 10 &lt;
    /// 10 is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [MemberData(nameof(Languages))]
    public void Notes_keep_clear_of_the_rows_the_key_line_breaks_between_groups_and_labels_keep_a_margin(string locale, int language)
    {
        using var g = new ScreenGame(language: language);
        g.Press("MainPanel/SettingsBtn");
        g.Step(30);

        var keys = g.Find("SettingsPanel/keysTxt")!.GetComponent<Text>()!;
        var groups = ScreenGame.Row(TextRow.SettingsKeys).Split(GroupedLine.Separator);
        var lines = keys.LaidOutText.Split('\n');
        Assert.False(keys.IsCutOff, $"{locale}: the key line is cut off");
        // A break inside a group would split it into two entries, and a lost or reordered group
        // would also break the equality.
        Assert.Equal(groups, lines.SelectMany(l => l.Split(GroupedLine.Separator))); // whole groups, in order
        if (lines.Length > 1) Assert.True(lines.All(l => l.Contains(GroupedLine.Separator, StringComparison.Ordinal)), $"{locale}: a group alone on a line in \"{keys.LaidOutText}\"");

        foreach (var button in new[] { "MusicToggle", "SoundToggle", "ShakeToggle", "MotionToggle", "LanguageBtn", "WindowModeBtn", "PrivacyBtn" })
        {
            var label = g.Find($"{button}/valueTxt")!.GetComponent<Text>()!;
            // The margin counts on both sides, so a button 200 wide leaves 152 for its text.
            var room = g.Find(button)!.RectTransform!.Size.X - 2 * LabelMargin;
            Assert.True(label.LayoutSize.X <= room, $"{locale}: \"{label.Content}\" is {label.LayoutSize.X:0} wide on a button with {room:0} inside its margins");
        }

        // a note shown over the panel, all the way up and while it fades
        ScreenTools.Toast(TextRow.ToastStatisticsOff);
        // Measured once, so the comparison relies on the rows staying still while the note moves.
        var rows = Rows.Select(r => Bounds(g.Find($"SettingsPanel/{r}")!)).ToList();
        // Samples every fourth frame, 40 times, from frame 4 to frame 160 after the toast.
        for (var frame = 0; frame < 160; frame += 4)
        {
            g.Step(4);
            var note = Bounds(g.UI.GetUI("HintBox")!);
            Assert.DoesNotContain(rows, row => Overlap(row, note));
        }
    }

    public static TheoryData<string, int> Languages => LanguageTour.Languages;
}
