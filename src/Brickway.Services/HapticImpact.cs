/*
 * Names the impact strengths a caller can pass to IHaptics.Impact.
 */
namespace Brickway.Services;

public enum HapticImpact
{
    Light,
    Medium,
    Heavy,
}
