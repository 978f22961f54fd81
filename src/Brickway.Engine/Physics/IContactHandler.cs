namespace Brickway.Engine.Physics;

/// <summary>Told when a body's collider starts and stops touching a solid collider (each once per contact).</summary>
public interface IContactHandler
{
    void OnContactBegin(Contact contact);

    void OnContactEnd(Contact contact)
    {
    }
}
