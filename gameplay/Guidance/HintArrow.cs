using System.Numerics;
using Shardcup.Platform;

namespace Varnel.Shardcup.Game.UI;

/// <summary>The guidance arrow, hovering over the guided bowl.</summary>
public class HintArrow : Behaviour
{
    private const float Gap = 60;

    /// <summary>Places the arrow's lower edge <see cref="Gap"/> canvas units above a canvas point.</summary>
    public void SetPos(Vector2 pos)
    {
        var height = GameObject.RectTransform?.Size.Y ?? 0;
        Transform.LocalPosition = new Vector3(pos.X, pos.Y + height / 2 + Gap, 0);
    }

    public void HideArrow() => GameObject.SetActive(false);

    /// <summary>While the player presses (a bowl held, Space charging) the arrow steps aside, as the hand does.</summary>
    public override void LateUpdate()
    {
        if (GetComponent<Image>() is { } picture) picture.Enabled = !(Input.PointerHeld || Input.KeyHeld("Space"));
    }

    public override void OnDestroy() => UIManager.Instance.DeletUI("HintArrow", GameObject);
}
