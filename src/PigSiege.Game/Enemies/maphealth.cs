#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Enemies;

/// <summary>Marks the mission map; nothing reads it.</summary>
public class maphealth : Component;
