using PigSiege.Engine;

namespace PigSiege.Enemies;

/// <summary>Marks the object "zombiegrowl", whose sound plays when a zombie dies.</summary>
public class zombiegrowl : Component;
