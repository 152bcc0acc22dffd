namespace Shardcup.ContentTool.Fonts;
static class FontCommand { public static void Run(string root) => throw new ContentException("fonts: not yet"); }
