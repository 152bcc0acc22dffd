// Stand-ins for the table and HUD components that are being built alongside the screens; this file
// goes when they arrive. Only the members the screens call are here.
using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Level
{
    public class Game : Behaviour
    {
        public void RestGame() { }
        public void SetBowlDisable() { }
        public void SetBowlEnable() { }
        public void GameFinish() { }
    }

    public class GameBowl : Behaviour
    {
        public static int BowlCount;
        public static int ThrowCount;
    }
}

namespace Varnel.Shardcup.Game.Behaviours
{
    public class NotchScreen : Behaviour
    {
        public Canvas? Canvas;
    }
}

public class Gamepanel : Behaviour
{
    public GameObject? game;

    public void ChangeUI(bool isplay = true, bool isvit = false) { }
    public void ResetBowl() { }
    public void SetBowlDisable() { }
    public void SetBowlEnable() { }
}

public class HintBox : Behaviour
{
    [ContentField] public Text? hintTxt;

    public void ChangeTxt(string text, bool isKill = true)
    {
        if (hintTxt.Alive()) hintTxt.Content = text;
    }
}
