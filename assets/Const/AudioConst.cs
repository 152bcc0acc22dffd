namespace Varnel.Shardcup.Game.Const;

/// <summary>Clip names; a clip's catalogue address is its name.</summary>
public static class AudioConst
{
    public static class SoundConst
    {
        public const string Win = "Win";
        public const string Click = "Click";
        public const string Return = "Return";
        /// <summary>Filled with 1 to 10 to pick a bowl impact.</summary>
        public const string Bowl = "Bowl{0}";
        public const string Bowl1 = "Bowl1";
        public const string Bowl2 = "Bowl2";
        public const string Bowl3 = "Bowl3";
        public const string Bowl4 = "Bowl4";
        public const string Bowl5 = "Bowl5";
        public const string Bowl6 = "Bowl6";
        public const string Bowl7 = "Bowl7";
        public const string Bowl8 = "Bowl8";
        public const string Bowl9 = "Bowl9";
        public const string Bowl10 = "Bowl10";
    }

    public static class MusicConst
    {
        public const string BKM = "Bkg";
    }

    /// <summary>The table and the room around it: the throw's whoosh and the tavern heard in a level.</summary>
    public static class RoomConst
    {
        public const string Whoosh = "Whoosh";
        public const string Tavern = "Tavern";
    }
}
