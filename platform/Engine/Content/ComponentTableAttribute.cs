using System.Diagnostics.CodeAnalysis;

namespace Shardcup.Platform;

/// <summary>Names the build-time table of an assembly's component classes (written by the component generator).</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ComponentTableAttribute : Attribute
{
    public ComponentTableAttribute([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type table) { Table = table; }

    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type Table { get; }
}
