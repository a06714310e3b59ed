/*
 * Turns draws from the scene's random generator into a birth point and unit direction, which
 * ParticleSystem.EmitOne multiplies by speed and, for world-space effects, carries through the
 * emitter's pose. Shapes differ in how many draws they use, so changing their number or order
 * shifts later random results for the same seed.
 */
using System.Numerics;

namespace Huedasher.Engine;

/// <summary>Birth point and unit direction of one particle in the emitter's local space.</summary>
internal static class ParticleShapeSampler
{
    public static void Sample(GameRandom random, ParticleShape shape, float radius, float angle, Vector3 boxSize,
        out Vector3 position, out Vector3 direction)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            {
                direction = OnUnitSphere(random);
                // The cube root spreads births evenly through the ball's volume: a draw of 0.125
                // lands at half the radius, which encloses an eighth of the volume.
                position = direction * (radius * MathF.Cbrt(random.Value));
                break;
            }
            case ParticleShape.Cone:
            {
                // A point of the unit disc picks both the birth spot and how far the path leans out,
                // so particles from the rim fly widest, like a nozzle.
                float r = MathF.Sqrt(random.Value);
                float theta = random.Value * MathF.Tau;
                float dx = r * MathF.Cos(theta), dy = r * MathF.Sin(theta);
                // Stops at 89 degrees because the tangent grows without bound towards 90; at the
                // rim (r = 1) the path leans out by exactly this angle.
                float tan = MathF.Tan(Math.Clamp(angle, 0f, 89f) * MathUtil.Deg2Rad);
                position = new Vector3(dx * radius, dy * radius, 0f);
                direction = Vector3.Normalize(new Vector3(dx * tan, dy * tan, 1f));
                break;
            }
            case ParticleShape.Box:
            {
                float x = random.Value - 0.5f, y = random.Value - 0.5f, z = random.Value - 0.5f;
                position = new Vector3(x * boxSize.X, y * boxSize.Y, z * boxSize.Z);
                direction = Vector3.UnitZ;
                break;
            }
            case ParticleShape.Ring:
            {
                float theta = random.Value * MathF.Tau;
                direction = new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f);
                position = direction * radius;
                break;
            }
            default:
                position = Vector3.Zero;
                direction = OnUnitSphere(random);
                break;
        }
    }

    public static Vector3 OnUnitSphere(GameRandom random)
    {
        // Equal slices of a sphere's height have equal area, so an even z keeps directions from
        // bunching at the poles.
        float z = random.Value * 2f - 1f;
        float theta = random.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(theta), r * MathF.Sin(theta), z);
    }
}
