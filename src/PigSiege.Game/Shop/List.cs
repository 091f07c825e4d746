#pragma warning disable CA1711 // the game's content names this component List
using PigSiege.Engine;

namespace PigSiege.Shop;

/// <summary>A row of item tiles.</summary>
public class List : Component
{
    public Lists[] tiles = [];
}
