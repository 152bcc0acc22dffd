namespace Shardcup.Platform;

/// <summary>One assembly's component classes, as the build found them.</summary>
public interface IComponentTable
{
    void Register(ComponentRegistry registry);
}
