using PigSiege.Engine;

namespace PigSiege.Shop;

/// <summary>A marker for in-game purchase buttons; it has no behaviour of its own.</summary>
public class InGamePurchaser : Component;
