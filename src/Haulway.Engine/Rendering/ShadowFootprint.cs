using System.Numerics;

namespace Haulway.Engine;

/// <summary>
/// The soft shadow one object throws on the ground: a rectangle centred at <paramref name="Center"/>
/// (on the ground), <paramref name="HalfSize"/> metres from the centre to each side along its X and Z,
/// turned by <paramref name="Yaw"/> degrees about +Y.
/// </summary>
public readonly record struct ShadowFootprint(Vector3 Center, Vector2 HalfSize, float Yaw);
