namespace Tiltstrike.Platform.Messaging;

/// <summary>The argument of a message sent without one, so both kinds of message share one delivery.</summary>
internal readonly struct NoArgument;
