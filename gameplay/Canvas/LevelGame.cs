using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// The table built on a canvas: one bowl per cell, dragged by the pointer and flown off the far edge; one
/// round, and the finish panel once every bowl has flown. Positions are screen pixels, origin bottom left.
/// </summary>
public class LevelGame : Behaviour
{
    [ContentField] public Button? pauseBtn;
    [ContentField] public List<GameObject>? grids;
    [ContentField] public GameObject? desk;
    [ContentField] public GameObject? game;

    private List<Bowl> bowls = new();
    private RectTransform? deskRt;
    private readonly string[] skinNames = new string[3];
    private int skinType;

    public string SkinName = "";

    internal IReadOnlyList<Bowl> Bowls => bowls;

    public override void Awake()
    {
        skinNames[0] = AtlasConst.TextureName.LeveBowlT;
        skinNames[1] = AtlasConst.TextureName.LeveBowlH;
        skinNames[2] = AtlasConst.TextureName.LeveBowlM;
        if (pauseBtn.Alive()) pauseBtn.OnClick.AddListener(OnPauseBtn);
        bowls = new List<Bowl>();
        Init();
        deskRt = desk.Alive() ? desk.RectTransform : null;
    }

    private void Init()
    {
        skinType = Player.GetEntity(0).f_skinindex;
        SkinName = skinNames[skinType];
        if (grids is null) return;
        foreach (var cell in grids) bowls.Add(CreatBowl(cell.Transform));
        Bowl.BowlCount = grids.Count;
        Bowl.ThrowCount = 0;
    }

    private Bowl CreatBowl(Transform parent)
    {
        var obj = new GameObject("Bowl", rectTransform: true);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.AddComponent<Image>();
        var bowl = obj.AddComponent<Bowl>();
        bowl.Owner = this;
        return bowl;
    }

    /// <summary>Puts every bowl back on its cell for a new round.</summary>
    public void RestGame()
    {
        foreach (var bowl in bowls)
            if (bowl.Alive()) bowl.RestPos();
        Bowl.BowlCount = grids?.Count ?? 0;
        Bowl.ThrowCount = 0;
    }

    public void GameFinish() => UIManager.Instance.AsyLoadUI(PanelName.FinishPanel, null, null, null);

    /// <summary>True when the bowl lies wholly above the table.</summary>
    public bool CheckBlowNoOverlap(Bowl bowl)
    {
        var deskY = deskRt.Alive() ? deskRt.Position.Y : 0;
        var deskHalf = deskRt.Alive() ? deskRt.Rect.Height / 2 : 0;
        var rt = bowl.GameObject.RectTransform;
        var bowlHalf = rt is null ? 0 : rt.Rect.Height / 2;
        return deskY + deskHalf < bowl.Transform.Position.Y - bowlHalf;
    }

    private void OnPauseBtn()
    {
        ScreenTools.Click();
        // flying bowls keep moving under the pause (this table has nothing to freeze), but a held one is let go
        foreach (var bowl in bowls)
            if (bowl.Alive()) bowl.CancelDrag();
        var ui = UIManager.Instance;
        if (ui.GetUI(PanelName.PuasePanel).Alive()) ui.ShowUI(PanelName.PuasePanel, null);
        else ui.AsyLoadUI(PanelName.PuasePanel, null, null, null);
    }

    public override void OnDestroy()
    {
        UIManager.Instance.DeletUI(PanelName.LevelPanel, GameObject);
        TextureAssetManager.Instance.DeletPicAsset(skinNames[skinType]);
    }
}
