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

    private Image? picture;

    public override void Awake() => picture = GetComponent<Image>();

    /// <summary>While the player presses, the arrow steps aside, as the hand does.</summary>
    public override void LateUpdate()
    {
        if (picture.Alive()) picture.Enabled = !HandImage.PlayerPressing;
    }

    public override void OnDestroy() => UIManager.Instance.DeletUI("HintArrow", GameObject);
}
