using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.UI;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// The table: its cells, limit lines and tuning values, and the play in rounds. A round costs vitality and
/// brings three groups of bowls, one bowl per cell each; a group is shown when the one before is thrown.
/// </summary>
public partial class Game : Behaviour
{
    [ContentField] public List<GameObject>? grids;
    [ContentField] public GameObject? desk;
    [ContentField] public Transform? limitPos;
    [ContentField] public Transform? leftLimitPos;
    [ContentField] public Transform? rightLimitPos;
    [ContentField] public Transform? bottomLimitPos;
    [ContentField] public Transform? dragLimitPos;

    public const int GowlGroup = 3;

    [ContentField] public float MaxSpeed;
    [ContentField] public float MinSpeed;
    [ContentField] public float SpeedFactor;
    [ContentField] public float SpeedDamp;
    [ContentField] public float DestinationFactor = 1;
    [ContentField] public float MaxForce = 0.03f;
    [ContentField] public float MinForce = 0.03f;
    [ContentField] public float FallTime = 1;
    [ContentField] public int MaxChipCount = 15;
    [ContentField] public int MinChipCount = 6;

    internal GameBowl?[]?[] gameBowls = new GameBowl?[]?[GowlGroup];
    private SpriteRenderer? deskSp;
    private readonly string[] skinNames = new string[GowlGroup];
    private readonly string[] lightNames = new string[GowlGroup];

    public string SkinName = "";
    public string LightName = "";
    public int SkinType;
    public int ResetCount;
    public MyRect Limit = new(0, 0, 0, 0);

    public Transform? LimitPos => leftLimitPos;

    public int GridCount => grids?.Count ?? 0;

    /// <summary>The bowl of this round made for a group and cell, if it came.</summary>
    public GameBowl? GetBowl(int group, int cell) =>
        group >= 0 && group < GowlGroup && gameBowls[group] is { } bowls && cell >= 0 && cell < bowls.Length ? bowls[cell] : null;

    public override void Awake()
    {
        skinNames[0] = AtlasConst.TextureName.LeveNewBowlT;
        skinNames[1] = AtlasConst.TextureName.LeveNewBowlH;
        skinNames[2] = AtlasConst.TextureName.LeveNewBowlM;
        lightNames[0] = AtlasConst.TextureName.LeveBowlTL;
        lightNames[1] = AtlasConst.TextureName.LeveBowlHL;
        lightNames[2] = AtlasConst.TextureName.LeveBowlML;
        deskSp = desk?.GetComponent<SpriteRenderer>();
        // read once: the limits do not follow later moves of the markers
        Limit = new MyRect(X(leftLimitPos), X(rightLimitPos), Y(limitPos), Y(bottomLimitPos));
        Init();
    }

    private static float X(Transform? t) => t?.Position.X ?? 0;
    private static float Y(Transform? t) => t?.Position.Y ?? 0;

    private void Init()
    {
        SkinType = Player.GetEntity(0).f_skinindex;
        SkinName = skinNames[SkinType];
        LightName = lightNames[SkinType];
        CreatAllGameBowl();
        InitGuidance();
    }

    /// <summary>True when a point lies strictly above the drag line that a flick must cross.</summary>
    public bool CheckPosOverlapDesk(Vector2 pos) => pos.Y > Y(dragLimitPos);

    /// <summary>True when a bowl lies wholly above the table.</summary>
    public bool CheckBlowNoOverlap(GameObject bowl)
    {
        var deskHalf = GameTools.GetSpriteRanderSize(deskSp).Y / 2;
        var bowlHalf = GameTools.GetSpriteRanderSize(bowl.GetComponent<SpriteRenderer>()).Y / 2;
        var deskY = deskSp.Alive() ? deskSp.Transform.Position.Y : 0;
        return deskY + deskHalf < bowl.Transform.Position.Y - bowlHalf;
    }

    /// <summary>Pays the skin's award and opens the finish panel.</summary>
    public void GameFinish()
    {
        GameTools.AddMoney(Skin.GetEntity(Player.GetEntity(0).f_skinindex).f_award);
        UIManager.Instance.AsyLoadUI(PanelName.FinishPanel, null, null, null);
    }

    /// <summary>Freezes every bowl of the round (the pause). A bowl being pressed lets go first, as if never pressed.</summary>
    public void SetBowlDisable()
    {
        foreach (var bowl in AllBowls())
        {
            bowl.CancelPress();
            // a bowl the guidance already holds keeps the state it will return to, so the guidance can still free it
            if (bowl.state != BlowState.Disable) bowl.lastState = bowl.state;
            bowl.state = BlowState.Disable;
        }
    }

    /// <summary>
    /// Returns every frozen bowl to the state it had, except those the first-play guidance still holds:
    /// however the table was paused, only the guided cell may be thrown until the first accepted throw.
    /// </summary>
    public void SetBowlEnable()
    {
        foreach (var group in gameBowls)
        {
            if (group is null) continue;
            for (var cell = 0; cell < group.Length; cell++)
                if (group[cell].Alive() && !GuidanceHolds(cell)) group[cell]!.SetEnable();
        }
    }

    private IEnumerable<GameBowl> AllBowls()
    {
        foreach (var group in gameBowls)
        {
            if (group is null) continue;
            foreach (var bowl in group)
                if (bowl.Alive()) yield return bowl;
        }
    }

    public override void OnDestroy()
    {
        ClearChips(0);
        AssetCatalogue.Current.ReleaseInstance(GameObject);
        TextureAssetManager.Instance.DeletPicAsset(skinNames[SkinType]);
        TextureAssetManager.Instance.DeletPicAsset(LightName);
    }
}
