using System.Globalization;
using System.Text;
using Shardcup.Platform;
using Shardcup.Tests.Content;

namespace Shardcup.Tests.Languages;

/// <summary>Every text on screen, and what is wrong with it in a language: cut off, or characters its face cannot draw.</summary>
internal static class ScreenTexts
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, HashSet<int>> Cmaps = new();

    public static List<Text> Shown(Engine engine)
    {
        var texts = new List<Text>();
        var found = new List<Text>();
        foreach (var scene in engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects())
            {
                found.Clear();
                root.GetComponentsInChildren(found);
                texts.AddRange(found.Where(t => t.IsActiveAndEnabled && t.Content.Length > 0));
            }
        return texts;
    }

    /// <summary>One line per fault, naming the stop, the object path and the text.</summary>
    public static IEnumerable<string> Faults(Engine engine, string stop, string locale)
    {
        var face = Fonts.Find()?.FaceFor(locale) ?? throw new InvalidOperationException("no font faces");
        if (Fonts.Find()!.CurrentFace != face) yield return $"{stop}: texts draw with {Fonts.Find()!.CurrentFace}, the {locale} face is {face}";
        foreach (var text in Shown(engine))
        {
            // a text written in another language (a language's own name) has that language's face
            var textFace = text.Face ?? face;
            var cmap = Cmap(textFace);
            var where = $"{stop}: {PathOf(text.GameObject)} \"{Short(text.Content)}\"";
            if (text.IsCutOff)
                yield return $"{where} is cut off: {text.LayoutSize.X:0}×{text.LayoutSize.Y:0} at size {text.LaidOutFontSize:0} in {text.RectTransform!.Size.X:0}×{text.RectTransform.Size.Y:0}";
            if (CrowdedLabel(text) is { } crowded) yield return $"{where} {crowded}";
            var missing = Runes(text.Content).Where(r => !Rune.IsWhiteSpace(r) && !Rune.IsControl(r) && !cmap.Contains(r.Value)).Distinct().ToList();
            if (missing.Count > 0)
                yield return $"{where}: {textFace} has no {string.Join(" ", missing.Select(r => $"U+{r.Value:X4}"))}";
        }
    }

    /// <summary>
    /// A button's label must keep clear of the button's sides: a word that runs into the edge reads as cut off even
    /// when it fits. Labels outside their button (a caption under an icon) are not held to it.
    /// </summary>
    private static string? CrowdedLabel(Text text)
    {
        var button = text.GameObject.Transform.Parent?.GameObject.GetComponentInParent<Button>();
        if (button?.GameObject.RectTransform is not { } box || text.RectTransform is not { } rt) return null;
        var (bx0, bx1) = Span(box);
        var (tx0, tx1) = Span(rt);
        if (tx0 < bx0 - 1 || tx1 > bx1 + 1 || rt.Size.X <= 0) return null;
        var width = text.LayoutSize.X * (tx1 - tx0) / rt.Size.X;
        var (x0, x1) = text.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => (tx0, tx0 + width),
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => (tx1 - width, tx1),
            _ => ((tx0 + tx1 - width) / 2, (tx0 + tx1 + width) / 2),
        };
        var margin = MathF.Max(MinLabelMargin, LabelMarginShare * (bx1 - bx0));
        var left = x0 - bx0;
        var right = bx1 - x1;
        return left < margin - 0.5f || right < margin - 0.5f
            ? $"comes within {MathF.Min(left, right):0} px of its button's side ({margin:0} px kept clear)"
            : null;
    }

    private const float MinLabelMargin = 14, LabelMarginShare = 0.05f;

    private static (float X0, float X1) Span(RectTransform rt)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        rt.GetWorldCorners(c);
        float x0 = c[0].X, x1 = c[0].X;
        for (var i = 1; i < 4; i++) (x0, x1) = (MathF.Min(x0, c[i].X), MathF.Max(x1, c[i].X));
        return (x0, x1);
    }

    /// <summary>
    /// Texts whose lines as the engine laid them out differ from what the window draws, or from what wrapping
    /// the text afresh in the window's font to the same box gives: there is one layout path, so none may.
    /// </summary>
    public static IEnumerable<string> LinesDifferingInTheWindow(Engine engine, RaylibBackend.RaylibTextMeasurer window, string stop)
    {
        foreach (var text in Shown(engine))
        {
            var face = Fonts.Find()?.CurrentFace;
            var engineLines = text.LaidOutText.Split('\n');
            var drawn = window.Layout(text.LaidOutText, face, text.LaidOutFontSize, 0).Lines.Count;
            var fresh = text.Wrap ? window.Layout(text.Content, face, text.LaidOutFontSize, text.RectTransform!.Size.X).Lines.Count : engineLines.Length;
            if (drawn != engineLines.Length || fresh != engineLines.Length)
                yield return $"{stop}: {PathOf(text.GameObject)} \"{Short(text.Content)}\" has {engineLines.Length} lines laid out, {drawn} drawn, {fresh} wrapped afresh";
        }
    }

    private static IEnumerable<Rune> Runes(string s)
    {
        foreach (var r in s.EnumerateRunes()) yield return r;
    }

    private static HashSet<int> Cmap(string face)
    {
        var set = Cmaps.GetOrAdd(face, f => FontCmap.Codepoints(AssetCatalogue.Current.Index.ReadBytes(f).ToArray()));
        return set;
    }

    public static string PathOf(GameObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Short(string s)
    {
        s = s.Replace("\n", " ");
        return s.Length <= 40 ? s : s[..40] + "…";
    }
}
