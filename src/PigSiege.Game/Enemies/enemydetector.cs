#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Enemies;

/// <summary>Marks an enemy for the turret's aim; it has no behaviour.</summary>
public sealed class enemydetector : Component;
