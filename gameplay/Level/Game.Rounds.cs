using System.Collections;
using System.Globalization;
using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.UI;

namespace Varnel.Shardcup.Game.Level;

// Rounds and groups. All bowls of a round are asked for at once and arrive in any order; a bowl that never
// arrives is counted as thrown when its group is shown, so its round still moves on.
public partial class Game
{
    private const float GroupDelay = 0.5f;

    /// <summary>Per group and cell: the bowl of this round could not be made.</summary>
    private bool[][] missingBowls = [];

    private void CreatAllGameBowl()
    {
        if (grids is null) return;
        if (!CheckVit()) return;
        var guidanceDone = HandImage.IsGuidance();
        var n = GridCount;
        GameBowl.BowlCount = GowlGroup * n;
        GameBowl.ThrowCount = 0;
        missingBowls = new bool[GowlGroup][];
        for (var i = 0; i < GowlGroup; i++)
        {
            gameBowls[i] ??= new GameBowl?[n];
            missingBowls[i] = new bool[n];
            for (var j = 0; j < n; j++)
            {
                var (group, cell) = (i, j);
                var missing = missingBowls;
                CreatBowl(grids[j], bowl => PlaceBowl(bowl, group, cell, guidanceDone), () => BowlMissing(missing, group, cell));
            }
        }
        ResetCount = 1;
    }

    private void CreatBowl(GameObject parent, Action<GameBowl>? callback, Action? failed = null)
    {
        var handle = AssetCatalogue.Current.InstantiateAsync(AssetConst.AssetName.Bowl, parent.Transform.Position, 0, parent.Transform);
        handle.Completed += done =>
        {
            var bowl = done.Status == AsyncStatus.Succeeded ? done.Result?.GetComponent<GameBowl>() : null;
            if (bowl is null)
            {
                AssetCatalogue.Current.Release(done);
                failed?.Invoke();
                return;
            }
            bowl.Transform.LocalPosition = Vector3.Zero;
            if (bowl.GetComponent<Rigidbody2D>() is { } body) body.BodyType = BodyType.Kinematic;
            bowl.Owner = this;
            bowl.Init();
            bowl.InitLight();
            callback?.Invoke(bowl);
        };
    }

    private void PlaceBowl(GameBowl bowl, int group, int cell, bool guidanceDone)
    {
        gameBowls[group]![cell] = bowl;
        // during the first play only the guided cell's bowls can be thrown
        if (!guidanceDone && cell != 1) bowl.SetDisable();
        // groups still to come wait hidden on the same cells; one that is already showing keeps a late bowl visible
        if (group >= ResetCount) bowl.GameObject.SetActive(false);
    }

    private void BowlMissing(bool[][] round, int group, int cell)
    {
        if (round != missingBowls) return; // a round that is over
        round[group][cell] = true;
        if (group < ResetCount) CountMissing(1);
    }

    /// <summary>Bowls that never came count as thrown; if that completes the group, the group moves on as after a throw.</summary>
    private void CountMissing(int count)
    {
        if (count == 0) return;
        GameBowl.ThrowCount += count;
        if (GameBowl.ThrowCount == GridCount * ResetCount) StartCoroutine(MoveOnWithoutThrow());
    }

    private IEnumerator MoveOnWithoutThrow()
    {
        yield return new WaitForSeconds(GroupDelay);
        if (GameBowl.ThrowCount == GridCount * ResetCount) RestGame();
    }

    /// <summary>Shows the next group, or starts a new round once every bowl of this one has been thrown.</summary>
    public void RestGame()
    {
        if (GameBowl.ThrowCount == GameBowl.BowlCount)
        {
            ClearChips(0);
            CreatAllGameBowl();
            return;
        }
        if (ResetCount < 0 || ResetCount >= GowlGroup) return;
        var shown = ResetCount;
        if (gameBowls[shown] is { } group)
            foreach (var bowl in group)
                if (bowl.Alive()) bowl.GameObject.SetActive(true);
        ResetCount++;
        if (shown < missingBowls.Length) CountMissing(missingBowls[shown].Count(m => m));
    }

    private bool CheckVit()
    {
        var v = Player.GetEntity(0).f_vit;
        var c = Vitality.GetEntity(0).f_number;
        var ui = UIManager.Instance;
        if (v < c)
        {
            ui.AsyLoadUI(PanelName.VitAdvPanel, null, null, null);
            return false;
        }
        var text = "-" + c.ToString(CultureInfo.InvariantCulture);
        var vitTxt = ui.GetUI<MoneyTxt>(PanelName.VitTxt);
        if (vitTxt is not null) vitTxt.ChangeTxt(text, 1);
        else ui.AsyLoadUI(PanelName.VitTxt, obj => obj.GetComponent<MoneyTxt>()?.ChangeTxt(text, 1), null, null);
        GameTools.PlayerVit -= c;
        SingleBase<AnalyticsManager>.Instance.VitConsume(c, false);
        ui.GetUI<Gamepanel>(PanelName.GamePanel)?.ChangeUI(true, true);
        return true;
    }
}
