namespace Halcyon.Constant;

/// <summary>Event names as the analytics receive them.</summary>
public static class AnalyticPlacements
{
    /// <summary>A skin bought with gold: followed by the character's name, "_" and the skin id.</summary>
    public const string BUY_SKIN = "buy_skin_";
}
