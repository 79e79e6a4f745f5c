using Engine.Rendering;

namespace Halcyon.Scenes;

/// <summary>The playfield's four lanes as they look: names, places, colours, and how the opponent's notes pass.</summary>
public static class Lanes
{
    public static readonly string[] LaneNames = { "left", "down", "up", "right" };
    /// <summary>Lane centres across the canvas and the button line, in canvas units.</summary>
    public static readonly float[] LaneX = { 195, 425, 655, 885 };
    /// <summary>From one lane's centre to the next: what a lane's effects may take across.</summary>
    public const float LaneWidth = 230;
    public const float ButtonLineY = 300;
    public const float ButtonSize = 190;
    public static readonly Color[] LaneColours =
    {
        Color.FromHex("#B066FF"), Color.FromHex("#2FD6FF"), Color.FromHex("#6CF25A"), Color.FromHex("#FF4F7B"),
    };
    /// <summary>How opponent notes pass: the same arrows, faded.</summary>
    public static readonly Color OpponentNoteTint = new(1, 1, 1, 0.42f);
}
