#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Building;

/// <summary>Marks the turret's base; it has no behaviour.</summary>
public class turretbuilding : Component;
