namespace Varnel.Shardcup.Game.Const;

// stand-in until the audio work lands
public static class AudioConst
{
    public static class MusicConst { public static readonly string BKM = "Bkg"; }
}
