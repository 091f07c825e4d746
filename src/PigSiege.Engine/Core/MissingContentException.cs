namespace PigSiege.Engine.Core;

/// <summary>A required object, component or reference is missing; ends the current callback.</summary>
public sealed class MissingContentException(string message) : Exception(message);
