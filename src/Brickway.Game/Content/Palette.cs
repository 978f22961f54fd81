/*
 * Parses the shared colours once, when the class is first used, and hands them out as static
 * fields. Six hex digits give red, green and blue; eight add the alpha at the end. The Slots array
 * is read by position: RunnerTemplate casts the runner's slot to an index, clamps it to the array
 * and builds one body and one leg material per entry, so reordering the entries recolours the
 * runners, and entry 0 also colours a stack piece's starting material.
 */
using Brickway.Engine.Rendering;

namespace Brickway.Game.Content;

/// <summary>The interface's colours, kept together so screens agree.</summary>
public static class Palette
{
    public static readonly Color LoadingBackground = Color.FromHex("#FF9F43");
    public static readonly Color LoadingBackgroundDeep = Color.FromHex("#EE5A24");
    /// <summary>
    /// Alpha 40 hex is 64 of 255, so this black is about a quarter opaque and lets the background
    /// show through.
    /// </summary>
    public static readonly Color BarTrack = Color.FromHex("#00000040");
    public static readonly Color BarFill = Color.FromHex("#FFFFFF");
    public static readonly Color TitleText = Color.FromHex("#FFFFFF");
    public static readonly Color TitleOutline = Color.FromHex("#B33C12");
    public static readonly Color PanelTop = Color.FromHex("#5B8CFF");
    public static readonly Color PanelBottom = Color.FromHex("#3A4FD8");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color CardText = Color.FromHex("#2B2D42");
    /// <summary>
    /// Alpha 4D hex is 77 of 255, about 30% opaque; NodeBuilder.Button draws it as the body's
    /// shadow.
    /// </summary>
    public static readonly Color Shadow = Color.FromHex("#0000004D");
    public static readonly Color ButtonGreen = Color.FromHex("#34C759");
    public static readonly Color ButtonGreenDeep = Color.FromHex("#1E9E44");
    public static readonly Color ButtonBlue = Color.FromHex("#3D8BFF");
    public static readonly Color ButtonOrange = Color.FromHex("#FF9F1C");
    public static readonly Color ButtonRed = Color.FromHex("#FF4D4D");
    public static readonly Color ButtonText = Color.FromHex("#FFFFFF");
    /// <summary>
    /// NodeBuilder.Button uses this as the outline of its captions, which keeps the white text
    /// readable on light button colours.
    /// </summary>
    public static readonly Color ButtonTextShadow = Color.FromHex("#00000040");
    public static readonly Color Field = Color.FromHex("#F1F3F8");
    public static readonly Color FieldBorder = Color.FromHex("#C5CBE0");
    public static readonly Color Sky = Color.FromHex("#8FD3FF");
    public static readonly Color Box = Color.FromHex("#C68642");
    public static readonly Color BoxBand = Color.FromHex("#8E5B2A");

    /// <summary>One clear colour per runner slot: the runner, its bricks and its steps.</summary>
    public static readonly Color[] Slots =
    {
        Color.FromHex("#E8E8E8"),
        Color.FromHex("#3D8BFF"),
        Color.FromHex("#FF4D4D"),
        Color.FromHex("#2ECC71"),
        Color.FromHex("#FFC93C"),
        Color.FromHex("#A55EEA"),
        Color.FromHex("#FF8A3D"),
    };
}
