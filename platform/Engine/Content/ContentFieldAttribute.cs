namespace Shardcup.Platform;

/// <summary>Marks a component field or property that object assets and scenes may set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentFieldAttribute : Attribute
{
    public ContentFieldAttribute(string? name = null) { Name = name; }

    /// <summary>The key in content, when it differs from the member's name.</summary>
    public string? Name { get; }
}
