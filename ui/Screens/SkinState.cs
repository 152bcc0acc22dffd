namespace Varnel.Shardcup.Game.UI;

/// <summary>The values stored in a skin's state field.</summary>
public enum SkinState
{
    None = -1,
    Use = 0,
    UnUse = 1,
}
