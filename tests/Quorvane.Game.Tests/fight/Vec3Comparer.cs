/*
 * Treats two vectors as equal when no axis differs by more than the tolerance; the constant hash
 * keeps equal vectors from hashing apart.
 */
namespace Quorvane.Game.Tests.Fight;

/// <summary>Compares vectors component by component within a tolerance.</summary>
sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vec3>
{
    public static Vec3Comparer Within(float tolerance) => new(tolerance);
    public bool Equals(Vec3 a, Vec3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    public int GetHashCode(Vec3 v) => 0;
}
