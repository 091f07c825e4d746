namespace PigSiege.Enemies;

/// <summary>The death animation state's hook; it adds nothing of its own.</summary>
public class Die;
