using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.SceneModel;

public class CjkLineBreakTests
{
    [Theory]
    [InlineData("酒を飲み干したら、椀を割る。それが店の決まりだ。")]
    [InlineData("「乾杯！」と叫んで、椀を投げる。")]
    [InlineData("干杯之后，把碗摔碎。这是酒馆的规矩！")]
    public void No_line_starts_with_closing_punctuation_or_ends_with_an_opening_bracket(string text)
    {
        using var t = new TestEngine();
        foreach (var width in new[] { 120f, 170f, 230f, 300f })
        {
            var canvas = new GameObject("Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            var obj = new GameObject("Text", rectTransform: true);
            obj.Transform.SetParent(canvas.Transform, false);
            obj.RectTransform!.SizeDelta = new System.Numerics.Vector2(width, 2000);
            var label = obj.AddComponent<Text>();
            label.FontSize = 24;
            label.Wrap = true;
            label.Content = text;
            foreach (var line in label.LaidOutText.Split('\n'))
            {
                Assert.False("，。、；：！？）」』】》〉…".Contains(line[0]), $"width {width}: line starts with '{line[0]}': {label.LaidOutText}");
                Assert.False("（「『【《〈".Contains(line[^1]), $"width {width}: line ends with '{line[^1]}'");
            }
        }
    }
}
