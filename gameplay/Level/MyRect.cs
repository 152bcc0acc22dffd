namespace Varnel.Shardcup.Game.Level;

/// <summary>The table's limit lines in world units.</summary>
public class MyRect
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public MyRect(float l, float r, float t, float b)
    {
        Left = l;
        Right = r;
        Top = t;
        Bottom = b;
    }
}
