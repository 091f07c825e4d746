#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Enemies;

/// <summary>Marks the object "zombiegrowl", whose sound plays when a zombie dies.</summary>
public class zombiegrowl : Component;
