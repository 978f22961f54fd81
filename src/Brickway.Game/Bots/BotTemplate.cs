using System.Numerics;
using Brickway.Engine.Navigation;
using Brickway.Engine.Physics;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Agents;
using Brickway.Game.Content;

namespace Brickway.Game.Bots;

/// <summary>
/// A bot: the runner figure with a navigation body beside its controller. The agent runs nearly as fast as the
/// player, gets going and turns at once, and stops close enough to take a brick it walked to.
/// </summary>
public static class BotTemplate
{
    public const float Speed = 9f;
    public const float Acceleration = 40f;
    public const float AngularSpeed = 720f;
    public const float StoppingDistance = 0.2f;
    public const float Radius = RunnerTemplate.ControllerRadius;

    public static Bot Create(Scene scene, string name, TypePlayer slot)
    {
        Bot bot = RunnerTemplate.Create<Bot>(scene, name, slot);
        SceneNode root = bot.Node;

        CapsuleCollider body = root.AddComponent<CapsuleCollider>();
        body.Radius = RunnerTemplate.ControllerRadius;
        body.Height = RunnerTemplate.ControllerHeight;
        body.Center = new Vector3(0f, RunnerTemplate.ControllerHeight / 2f, 0f);

        Rigidbody rig = root.AddComponent<Rigidbody>();

        NavigationAgent nav = root.AddComponent<NavigationAgent>();
        nav.Speed = Speed;
        nav.Acceleration = Acceleration;
        nav.AngularSpeed = AngularSpeed;
        nav.StoppingDistance = StoppingDistance;
        nav.Radius = Radius;
        nav.Height = RunnerTemplate.ControllerHeight;

        bot.Nav = nav;
        bot.Collider = body;
        bot.Rig = rig;

        // Still, by controller, until the map build puts it on its start spot.
        bot.Stop();
        return bot;
    }
}
