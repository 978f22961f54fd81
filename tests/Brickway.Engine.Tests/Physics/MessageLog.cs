/*
 * Keeps one list in which contact and trigger messages are written as text in the order they
 * arrive, so that a test can compare the whole sequence at once, or use Count to see how often an
 * exact line came.
 */
using Brickway.Engine.Physics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tests.Physics;

/// <summary>Records contact and trigger messages as "begin:Other", "end:Other", "enter:Other", "exit:Other".</summary>
public sealed class MessageLog : Component, IContactHandler, ITriggerHandler
{
    public List<string> Lines { get; } = new();

    public void OnContactBegin(Contact contact) => Lines.Add($"begin:{contact.Node.Name}");

    public void OnContactEnd(Contact contact) => Lines.Add($"end:{contact.Node.Name}");

    public void OnTriggerEnter(Collider other) => Lines.Add($"enter:{other.Node.Name}");

    public void OnTriggerExit(Collider other) => Lines.Add($"exit:{other.Node.Name}");

    public int Count(string line) => Lines.Count(l => l == line);
}
