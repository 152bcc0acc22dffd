using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Ads;

/// <summary>The advert overlay's lines from the text table, in the language shown now.</summary>
internal static class AdOverlayTexts
{
    /// <summary>The game's name is a name: it stays the same in every language.</summary>
    private const string GameName = "Shardcup";

    public static AdTexts InShownLanguage() => new(
        GameName,
        Row(TextRow.AdvertBadge),
        Row(TextRow.AdvertTagline),
        Row(TextRow.AdvertCloseIn),
        Row(TextRow.AdvertRewardIn),
        Row(TextRow.AdvertRewardGranted),
        Row(TextRow.AdvertClose));

    private static string Row(int row) => LocalizeStringGame.GetEntity(row).LocalizedValue;
}
