using Brickway.Engine.Physics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tests.Physics;

/// <summary>Records trigger messages only, as "enter:Other" and "exit:Other": its node hears no contacts.</summary>
public sealed class TriggerLog : Component, ITriggerHandler
{
    public List<string> Lines { get; } = new();

    public void OnTriggerEnter(Collider other) => Lines.Add($"enter:{other.Node.Name}");

    public void OnTriggerExit(Collider other) => Lines.Add($"exit:{other.Node.Name}");
}
