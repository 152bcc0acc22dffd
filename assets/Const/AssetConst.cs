namespace Varnel.Shardcup.Game.Const;

public static class AssetConst
{
    // The catalogue names content files "<Name><suffix>.json"; these are the suffixes of its addresses.
    public const string ObjectSuffix = ".obj";
    public const string SceneSuffix = ".scene";
    public const string AtlasSuffix = ".atlas";

    public static class AssetName
    {
        public static readonly string Game = "Game" + ObjectSuffix;
        public static readonly string Bowl = "Bowl" + ObjectSuffix;
        public static readonly string GameBkg = "GameBkg" + ObjectSuffix;
        public static readonly string Desk = "Desk" + ObjectSuffix;
        public static readonly string MainBkg = "MainBkg" + ObjectSuffix;
    }
}
