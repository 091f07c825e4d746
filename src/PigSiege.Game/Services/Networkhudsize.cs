using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Services;

/// <summary>Sits on the menu's interface; it has no behaviour.</summary>
public class Networkhudsize : Component;
