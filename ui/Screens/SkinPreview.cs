using System.Globalization;
using Shardcup.Platform;
using Varnel.Shardcup.Database;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// The price tag under the main screen's big picture while it previews a locked skin (padlock, coin, price).
/// The preview lasts as long as the "not enough coins" hint; then, or as soon as a skin is chosen, the skin in
/// use is shown again.
/// </summary>
public class SkinPreview : Behaviour
{
    [ContentField] public GameObject? tag;
    [ContentField] public Text? priceTxt;

    /// <summary>As long as the hint box takes to rise and fade.</summary>
    private const float Seconds = 2.5f;

    private MainPanel? main;
    private float left;
    private int showing = -1;

    /// <summary>The locked skin shown in the big picture, or -1.</summary>
    public int Showing => showing;

    public override void Awake() => SetTag(false);

    public void Show(MainPanel from, int id)
    {
        main = from;
        showing = id;
        left = Seconds;
        if (priceTxt.Alive()) priceTxt.Content = Skin.GetEntity(id).f_get.ToString(CultureInfo.InvariantCulture);
        SetTag(true);
    }

    /// <summary>Ends the preview without putting anything back: the caller shows what comes next.</summary>
    public void Forget()
    {
        showing = -1;
        left = 0;
        SetTag(false);
    }

    public override void LateUpdate()
    {
        if (showing < 0) return;
        left -= Time.UnscaledDeltaTime;
        if (left > 0) return;
        Forget();
        if (main.Alive()) main.SetSkinPic(Player.GetEntity(0).f_skinindex);
    }

    private void SetTag(bool shown)
    {
        if (tag.Alive() && tag.ActiveSelf != shown) tag.SetActive(shown);
    }
}
