/*
 * Shows a note on the main screen and follows it for 160 frames, checking at every fourth one that
 * its rectangle meets none of the buttons and labels measured beforehand.
 */
using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Screens;

/// <summary>A note on the main screen lies clear of its buttons and their names, all the way up and while it fades.</summary>
public class MainScreenNotesTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at 100 and one starting at 100 are clear of each other.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(TextRow.ToastStatisticsOff)]
    [InlineData(TextRow.ToastSoundOff)]
    public void A_note_covers_no_button_or_label_of_the_main_screen(int row)
    {
        using var g = new ScreenGame();
        g.Step(10);
        var main = g.Main!;
        var buttons = new List<Button>();
        main.GameObject.GetComponentsInChildren(buttons);
        var covered = buttons.Where(b => b.IsActiveAndEnabled).Select(b => (b.Name, KeyOverlay.ScreenRect(b.GameObject.RectTransform!)))
            .Concat(new[] { main.historyTxt, main.skinTxt, main.startGameTxt }.Select(t => (t!.Name, KeyOverlay.ScreenRect(t.GameObject.RectTransform!))))
            .ToList();
        // Guards the loop below, which would pass without checking a thing if no buttons were
        // found.
        Assert.Contains(covered, c => c.Name == "StartgameBtn");

        ScreenTools.Toast(row);
        for (var frame = 0; frame < 160; frame += 4)
        {
            g.Step(4);
            var note = KeyOverlay.ScreenRect(g.UI.GetUI(PanelName.HintBox)!.RectTransform!);
            foreach (var (name, rect) in covered) Assert.False(Overlap(rect, note), $"the note {note} covers {name} {rect}");
        }
    }
}
