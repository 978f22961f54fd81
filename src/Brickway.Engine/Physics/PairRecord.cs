using System.Numerics;

namespace Brickway.Engine.Physics;

/// <summary>Two colliders touching (or overlapping, for triggers) in one fixed step; <see cref="A"/> has the lower id.</summary>
internal readonly record struct PairRecord(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
