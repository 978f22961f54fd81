using Brickway.Engine.Tweening;

namespace Brickway.Engine.Hosting;

/// <summary>The runtime's tweens, advanced after animation and before navigation.</summary>
public sealed partial class Runtime
{
    private TweenManager? tweens;

    public TweenManager Tweens => tweens ??= new TweenManager(this);

    private void StepTweens(float deltaTime, float unscaledDeltaTime) => tweens?.Step(deltaTime, unscaledDeltaTime);
}
