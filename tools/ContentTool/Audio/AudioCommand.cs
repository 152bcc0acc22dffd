namespace Shardcup.ContentTool.Audio;
static class AudioCommand { public static void Run(string root) => throw new ContentException("audio: not yet"); }
