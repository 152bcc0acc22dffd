using System.Collections;
using System.Globalization;
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>A floating text that rises from a HUD counter and fades: money gained, vitality spent.</summary>
public class MoneyTxt : Behaviour
{
    private const float RiseTo = 25;
    private const float RiseTime = 0.5f;
    private const float FadeTime = 0.5f;

    [ContentField] public Text? moneyTxt;
    [ContentField] public Image? moneyPic;
    private Vector3 txtAt, picAt;

    public override void Awake()
    {
        if (moneyTxt.Alive()) txtAt = moneyTxt.Transform.LocalPosition;
        if (moneyPic.Alive()) picAt = moneyPic.Transform.LocalPosition;
    }

    /// <summary>
    /// Credits the money to the player at once and shows "+money", <paramref name="showAfter"/> seconds later when
    /// the coins that carry it are still on their way to the counter.
    /// </summary>
    public void ChangeTxt(int money, float showAfter = 0)
    {
        GameObject.SetActive(true);
        if (moneyTxt.Alive()) moneyTxt.Content = "+" + money.ToString(CultureInfo.InvariantCulture);
        GameTools.AddMoney(money);
        ResetColorAndPos(0);
        if (showAfter <= 0)
        {
            RiseAndFree();
            return;
        }
        SetAlpha(0);
        StartCoroutine(ShowAfter(showAfter));
    }

    private IEnumerator ShowAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SetAlpha(1);
        RiseAndFree();
    }

    private void RiseAndFree() =>
        Transform.MoveLocalY(RiseTo, RiseTime).OnComplete(() =>
        {
            FadeOut();
            // free again while it is still fading
            MoneyTxtManager.Instance.AddMoneyTxt(this);
        });

    private void SetAlpha(float alpha)
    {
        if (moneyTxt.Alive()) moneyTxt.Color = moneyTxt.Color.WithAlpha(alpha);
        if (moneyPic.Alive()) moneyPic.Color = moneyPic.Color.WithAlpha(alpha);
    }

    /// <summary>Shows a text at the money counter (type 0) or the vitality counter (any other type).</summary>
    public void ChangeTxt(string str, int type)
    {
        GameObject.SetActive(true);
        if (moneyTxt.Alive()) moneyTxt.Content = str;
        ResetColorAndPos(type);
        Transform.MoveLocalY(RiseTo, RiseTime).OnComplete(() =>
        {
            FadeOut();
            if (type == 0) MoneyTxtManager.Instance.AddMoneyTxt(this);
        });
    }

    private void FadeOut()
    {
        if (moneyTxt.Alive()) moneyTxt.FadeTo(0, FadeTime).OnComplete(() => MoneyTxtManager.Instance.Lanes.Free(this));
        if (moneyPic.Alive()) moneyPic.FadeTo(0, FadeTime);
    }

    private void ResetColorAndPos(int type)
    {
        // a text shown again while it still fades from its last use must not go on fading
        if (moneyTxt.Alive()) Tweens.KillTarget(moneyTxt);
        if (moneyPic.Alive()) Tweens.KillTarget(moneyPic);
        if (moneyTxt.Alive()) moneyTxt.Color = moneyTxt.Color.WithAlpha(1);
        if (moneyPic.Alive()) moneyPic.Color = moneyPic.Color.WithAlpha(1);
        Tweens.KillTarget(Transform);
        // the text itself rises from the counter as ever; its picture sits in a row of its own below the others shown
        var below = new Vector3(0, -FloatLanes.Step * MoneyTxtManager.Instance.Lanes.Take(type == 0 ? 0 : 1, this), 0);
        if (moneyTxt.Alive()) moneyTxt.Transform.LocalPosition = txtAt + below;
        if (moneyPic.Alive()) moneyPic.Transform.LocalPosition = picAt + below;
        var hud = UIManager.Instance.GetUI<Gamepanel>(PanelName.GamePanel);
        if (hud is null) return;
        var anchor = type != 0 ? hud.vittf : hud.moneytf;
        if (anchor.Alive()) Transform.SetParent(anchor, worldPositionStays: false);
        Transform.LocalPosition = Vector3.Zero;
    }

    public override void OnDestroy()
    {
        MoneyTxtManager.Instance.Lanes.Free(this);
        Tweens.KillTarget(Transform);
        if (moneyTxt is not null) Tweens.KillTarget(moneyTxt);
        if (moneyPic is not null) Tweens.KillTarget(moneyPic);
        MoneyTxtManager.Instance.Delete(this);
        UIManager.Instance.DeletUI(GameObject.Name, GameObject);
    }
}
