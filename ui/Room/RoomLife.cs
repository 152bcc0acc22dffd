using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Scenes;
using Varnel.Shardcup.Game.UI;

namespace Varnel.Shardcup.Game.Behaviours;

/// <summary>
/// When the room may move by itself: idle motion is switched on (and the player has not asked for reduced
/// motion), and nothing covers the screen (a panel that
/// takes it over, the privacy notice, an advert). Each moving thing keeps its own clock and only advances it
/// while the room is alive, so it resumes where it stopped.
/// </summary>
public static class RoomLife
{
    /// <summary>Panels that take the whole screen over; a hint box or a floating text covers nothing.</summary>
    private static readonly string[] Covering =
        [PanelName.VitAdvPanel, PanelName.HistoryPanel, PanelName.PuasePanel, PanelName.FinishPanel, PanelName.SettingsPanel, PanelName.QuitPanel];

    public static bool Alive
    {
        get
        {
            if (!Motion.Idle || ReducedMotion.IsOn) return false;
            if (AdService.Current.Showing is not null) return false;
            if (ProjectScene.PIP is { } privacy && privacy.Alive() && privacy.GameObject.ActiveInHierarchy) return false;
            var ui = UIManager.Instance;
            foreach (var name in Covering)
                if (ui.GetUI(name) is { } panel && panel.Alive() && panel.ActiveInHierarchy) return false;
            return true;
        }
    }

    /// <summary>Advances a clock by this frame's time while the room is alive.</summary>
    public static float Tick(float clock) => Alive ? clock + Time.UnscaledDeltaTime : clock;
}
