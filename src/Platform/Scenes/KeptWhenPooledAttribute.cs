namespace Tiltstrike.Platform.Scenes;

/// <summary>
/// On a component's field: a buffer the component keeps from one pooled life to the next instead of taking
/// its constructor's value again, because the component empties or refills it where each life begins.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptWhenPooledAttribute : Attribute;
