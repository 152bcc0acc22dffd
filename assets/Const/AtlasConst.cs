/*
 * Supplies the two parts of an atlas sprite's address: an AtlasName format and a TextureName
 * picture to put in its slot. TextureAssetManager.AsyLoadAtlasTexture joins such a pair with
 * string.Format, so A_UI with "Icon_Coin" becomes "UI.atlas[Icon_Coin]". It caches the result
 * under the picture name alone, so a name used in two atlases would return whichever sprite was
 * cached first.
 */
namespace Varnel.Shardcup.Game.Const;

public static class AtlasConst
{
    /// <summary>Sprite address formats: the atlas address then the picture name in square brackets.</summary>
    public static class AtlasName
    {
        /// <summary>
        /// The {0} must survive the concatenation, since it is filled only at load time; without it
        /// every picture would format to the same address.
        /// </summary>
        public static readonly string A_Level = "Level" + AssetConst.AtlasSuffix + "[{0}]";
        public static readonly string A_Main = "Main" + AssetConst.AtlasSuffix + "[{0}]";
        public static readonly string A_UI = "UI" + AssetConst.AtlasSuffix + "[{0}]";
    }

    /// <summary>
    /// These values go into the address unchanged, so each must match its picture's name exactly,
    /// whatever the field is called.
    /// </summary>
    public static class TextureName
    {
        public static readonly string LeveBowlT = "Wan1";
        public static readonly string LeveBowlH = "Hongwan";
        public static readonly string LeveBowlM = "Jinwan";
        public static readonly string LeveNewBowlT = "I_swj_tw";
        public static readonly string LeveNewBowlH = "I_swj_hw";
        public static readonly string LeveNewBowlM = "I_swj_yw";
        public static readonly string LeveBowlTL = "Light_tw";
        public static readonly string LeveBowlHL = "Light_hw";
        public static readonly string LeveBowlML = "Light_yw";
        public static readonly string Hongwan = "Hongwan2";
        public static readonly string Jingwan = "Jingwan2";
        public static readonly string Tuwan = "Tuwan2";
        public static readonly string BtnPic = "Pifukuang_weixuanzhong";
        public static readonly string BtnUsePic = "Pifukuang_xuanzhong";
        public static readonly string FxShadow = "Fx_Shadow";
        public static readonly string FxGlint = "Fx_Glint";
        public static readonly string FxDot = "Fx_Dot";
        public static readonly string FxGlow = "Fx_Glow";
        public static readonly string FxBurst = "Fx_Burst";
        public static readonly string Coin = "Icon_Coin";
        public static readonly string Vit = "Icon_Vit";
        public static readonly string Advert = "Icon_Ad";
        public static readonly string Plate = "HintBoxBkg";
    }
}
