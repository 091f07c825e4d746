#pragma warning disable CS8981 // the game's content names this component in lower case
using System.Collections;
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Weapons;

namespace PigSiege.Enemies;

/// <summary>Marks a boss; no behaviour.</summary>
public class boss : Component;
