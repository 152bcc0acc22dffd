using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Const;

public static class PathConst
{
    public static class PathName
    {
        /// <summary>"Save.dat" directly inside the persistent data directory.</summary>
        public static string SaveFile => Path.Join(Engine.Current.PersistentDataPath, "Save.dat");
    }
}
