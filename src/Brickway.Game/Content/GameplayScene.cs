using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.Core;
using Brickway.Game.UI;
using Brickway.Game.World;

namespace Brickway.Game.Content;

/// <summary>
/// The race scene: its camera and sun, the map controller that brings in the level's environment, the six runners
/// and the match control, the stick and the name label, and the victory firework.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    /// <summary>Runners of a race: the player and five bots.</summary>
    public const int RunnerCount = 6;

    public static void Build(Scene scene)
    {
        SceneNode cameraNode = scene.CreateNode("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 13.5f, -8.5f);
        cameraNode.LocalEulerAngles = new Vector3(45f, 0f, 0f);
        Camera camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Background = Palette.Sky;
        CameraController follow = cameraNode.AddComponent<CameraController>();

        SceneNode sun = scene.CreateNode("Directional Light");
        sun.LocalEulerAngles = new Vector3(55f, -35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.FogColor = Palette.Sky;

        // Before the runners: their stacks take their colours from the map controller.
        scene.CreateNode("MapController").AddComponent<MapController>();

        GamePlayManager match = scene.CreateNode("GamePlayManager").AddComponent<GamePlayManager>();
        match.Node.AddComponent<PauseWatcher>();
        Character player = RunnerTemplate.Create<Character>(scene, "Player", TypePlayer.Player1);
        match.charracterPlayer = player;
        match.ListPlayer.Add(player);
        BotController roster = scene.CreateNode("BotController").AddComponent<BotController>();
        for (int slot = 2; slot <= RunnerCount; slot++)
        {
            Bot bot = BotTemplate.Create(scene, "Bot" + slot, (TypePlayer)slot);
            match.ListPlayer.Add(bot);
            roster.ListBots.Add(bot);
        }

        for (int i = 0; i < match.ListPlayer.Count; i++)
        {
            match.ListPlayer[i].Node.Position = new Vector3(-6.25f + (2.5f * i), 0f, 2f);
        }

        follow.target = player;
        match.cameraController = follow;
        BuildNameLabel(scene);
        match.Joystick = BuildStick(scene);
        match.objFirework = Firework.Create(scene).Node;
    }

    /// <summary>The player's name above its runner, on a canvas under the screens.</summary>
    private static void BuildNameLabel(Scene scene)
    {
        SceneNode canvasNode = scene.CreateNode("RaceCanvas");
        canvasNode.AddComponent<RectTransform>().Stretch();
        canvasNode.AddComponent<Canvas>().SortOrder = 5;
        RectTransform labels = NodeBuilder.Element(canvasNode, "NameLabels").Stretch();
        UIText name = NodeBuilder.Text(labels.Node, "PlayerName", string.Empty, 58f, Color.White);
        name.Outline = Palette.Slots[(int)TypePlayer.Player1] * 0.55f;
        name.Wrap = false;

        // A long name (up to the field's 40 characters) shrinks to at most 40 % of the view's width rather than
        // running across it; one longer still ends in "…".
        name.BestFit = true;
        name.MinFontSize = 28f;
        name.Overflow = TextOverflow.Ellipsis;
        name.Node.GetComponent<RectTransform>()!.SizeDelta = new Vector2(880f, 100f);
        name.Enabled = false;
        name.Node.AddComponent<UIFollowWorld>().nameLb = name;

        // The bricks the player can spend, beside the stack in its hand.
        UIText count = NodeBuilder.Text(labels.Node, "StackCount", "0", 84f, Color.White);
        count.Outline = Palette.Slots[(int)TypePlayer.Player1] * 0.35f;
        count.Wrap = false;
        count.Node.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200f, 90f);
        count.Enabled = false;
        count.Node.AddComponent<StackCount>().label = count;
    }

    /// <summary>The floating stick "Movement" on its own canvas, off until a match starts.</summary>
    private static Canvas BuildStick(Scene scene)
    {
        SceneNode canvasNode = scene.CreateNode("Joystick");
        canvasNode.AddComponent<RectTransform>().Stretch();
        Canvas canvas = canvasNode.AddComponent<Canvas>();
        canvas.SortOrder = 6;
        RectTransform area = NodeBuilder.Element(canvasNode, GameConst.JOYSTICK).Stretch();
        VirtualStick stick = area.Node.AddComponent<VirtualStick>();
        stick.Background = StickImage(area.Node, "Base", 2f * stick.Radius, new Color(1f, 1f, 1f, 0.22f));
        stick.Handle = StickImage(area.Node, "Knob", 130f, new Color(1f, 1f, 1f, 0.85f));
        canvas.Enabled = false;
        return canvas;
    }

    private static UIImage StickImage(SceneNode parent, string name, float size, Color color)
    {
        UIImage image = NodeBuilder.Image(parent, name, color, ImageShape.Circle);
        image.RaycastTarget = false;
        image.Enabled = false;
        image.Node.GetComponent<RectTransform>()!.SizeDelta = new Vector2(size, size);
        return image;
    }
}
