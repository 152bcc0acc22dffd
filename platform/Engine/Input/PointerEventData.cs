using System.Numerics;

namespace Shardcup.Platform;

/// <summary>What UI handlers learn about the pointer. One instance lives for the router's lifetime and is refilled.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now, screen pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where the press started.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The object that took the press (its down or click handler); null once a drag has taken over.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that receives drag events, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The UI element the press hit.</summary>
    public GameObject? PressTarget { get; internal set; }
    public bool IsDragging { get; internal set; }

    internal void Reset(Vector2 position)
    {
        Position = PressPosition = position;
        Delta = Vector2.Zero;
        PointerPress = PointerDrag = PressTarget = null;
        IsDragging = false;
    }
}
