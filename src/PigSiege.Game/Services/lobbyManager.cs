#pragma warning disable CS8981 // the game's content names these components in lower case
using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Services;

/// <summary>Sits on the menu; it has no behaviour.</summary>
public class lobbyManager : Component;
