using Shardcup.Platform;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// What a vitality advert would give now, beside its button: "+" and the top-up the table sets, less what
/// the daily full leaves no room for. Hidden (with its icon, the other children) while it would give nothing.
/// </summary>
public class AdvertGain : Behaviour
{
    [ContentField] public Text? gainTxt;

    private int shown = -1;

    /// <summary>The vitality a watched advert would add to what the player has now.</summary>
    public static int Now() => Math.Max(0, GameTools.VitAfterAdvert() - GameTools.PlayerVit);

    public override void Start() => Show();

    public override void LateUpdate() => Show();

    private void Show()
    {
        var gain = Now();
        if (gain == shown) return;
        shown = gain;
        foreach (var child in Transform.Children) child.GameObject.SetActive(gain > 0);
        if (gainTxt.Alive()) gainTxt.Content = "+" + gain.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
