using System.Numerics;
using Shardcup.Platform;
using Shardcup.Platform.Tweening;

namespace Varnel.Shardcup.Game.UI;

/// <summary>The guidance hand: it slides up from the guided bowl, over and over, to show the flick.</summary>
public class HandImage : Behaviour
{
    public static readonly string guidanceName = "IsGuidance";

    private const float SlideHeight = 400;
    private const float SlideTime = 2;

    private Image? pic;
    private Tween? mAniation;

    /// <summary>True once the player has made a first accepted throw on this device.</summary>
    public static bool IsGuidance() => Settings.GetInt(guidanceName, 0) == 1;

    public static void SetGuidance(bool isgridance)
    {
        Settings.SetInt(guidanceName, isgridance ? 1 : 0);
        // set by the first accepted throw, in the middle of play: the disk's syncs are no reason to hold that frame
        Settings.SaveInBackground();
    }

    public override void Awake() => pic = GetComponent<Image>();

    /// <summary>Shows the hand with the top-left corner of its picture, where the fingertip is, on a canvas point.</summary>
    public void SetPos(Vector3 localPos)
    {
        pic ??= GetComponent<Image>();
        KillAnimation();
        GameObject.SetActive(true);
        var size = pic?.Sprite?.RectSize ?? Vector2.Zero;
        Transform.LocalPosition = new Vector3(localPos.X + size.X / 2, localPos.Y - size.Y / 2, 0);
    }

    public void SetPos(Transform parent)
    {
        pic ??= GetComponent<Image>();
        GameObject.SetActive(true);
        if (Transform.Parent != parent) Transform.SetParent(parent, worldPositionStays: true);
        var size = pic?.Sprite?.RectSize ?? Vector2.Zero;
        Transform.LocalPosition = new Vector3(size.X / 2, -size.Y / 2, 0);
    }

    public void PlayDragAnimation()
    {
        KillAnimation();
        mAniation = Transform.MoveLocalY(Transform.LocalPosition.Y + SlideHeight, SlideTime).Loops(-1, LoopMode.Restart);
    }

    public void PlayAnimation()
    {
        KillAnimation();
        var p = Transform.LocalPosition;
        mAniation = Transform.MoveLocal(new Vector3(p.X - 20, p.Y + 20, 0), 1).Loops(-1, LoopMode.Restart);
    }

    public void KillAnimation()
    {
        mAniation?.Kill();
        mAniation = null;
    }

    /// <summary>While the player presses (a bowl held, Space charging) the guidance steps aside from what it pointed at.</summary>
    internal static bool PlayerPressing => Input.PointerHeld || Input.KeyHeld("Space");

    public override void LateUpdate()
    {
        if (pic.Alive()) pic.Enabled = !PlayerPressing;
    }

    public void HideHand()
    {
        KillAnimation();
        GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        KillAnimation();
        UIManager.Instance.DeletUI("HandImage", GameObject);
    }
}
