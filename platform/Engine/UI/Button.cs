namespace Shardcup.Platform;

/// <summary>
/// A clickable UI element: a click is a release over the same button that took the press. Its target graphic
/// is tinted darker while pressed and greyed while not interactable.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool interactable = true;
    private bool pressed;

    public static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic that shows the button's state; the graphic on the same object unless content says otherwise.</summary>
    [ContentField] public Graphic? TargetGraphic { get; set; }

    [ContentField]
    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value) pressed = false; ApplyLook(); }
    }

    public ClickEvent OnClick { get; } = new();

    public override void Awake() => TargetGraphic ??= GetComponent<Graphic>();
    public override void OnEnable() => ApplyLook();

    public override void OnDisable()
    {
        pressed = false;
        if (TargetGraphic.Alive()) TargetGraphic.Tint = Color.White;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        pressed = true;
        ApplyLook();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyLook();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    private void ApplyLook()
    {
        if (!TargetGraphic.Alive()) return;
        TargetGraphic.Tint = !interactable ? DisabledTint : pressed ? PressedTint : Color.White;
    }
}
