namespace PigSiege.Engine.Physics;

/// <summary>Where a contact or an overlap is: its first step, a later step, or the step it ended.</summary>
public enum ContactPhase { Begin, Stay, End }
