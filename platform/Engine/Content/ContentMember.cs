namespace Shardcup.Platform;

/// <summary>A field or property content may set on a component: its key, its declared type and how to set it.</summary>
public sealed record ContentMember(string Key, Type Type, Action<Component, object?> Set);
