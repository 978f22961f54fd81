namespace Brickway.Engine.Physics;

/// <summary>
/// Told, after each move of a character controller on its node, about every collider the move touched: first what it
/// stands on, then what it met in the order it met it. The controller's flags still hold the previous move's.
/// </summary>
public interface IControllerHitHandler
{
    void OnControllerColliderHit(ControllerHit hit);
}
