namespace Brickway.Engine.Physics;

/// <summary>Told when a collider enters or leaves a trigger; both sides of the pair are told, each about the other.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other)
    {
    }
}
