#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;

namespace PigSiege.Enemies;

/// <summary>Marks a boss; no behaviour.</summary>
public class boss : Component;
