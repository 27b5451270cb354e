/*
 * Simulates short-lived particles in one array whose first _count slots are the living ones. Play
 * appends a burst and wakes the component's updates; OnUpdate ages, moves and compacts the
 * particles, then idles once none remain. Bursts may overlap, since Play keeps those already in
 * the air.
 */
using System.Numerics;

namespace Shellstack.Engine.Rendering;

/// <summary>
/// A burst of small pieces thrown out from the object's position, falling and fading. Particles
/// live in world space (they stay where they were thrown when the object moves).
/// </summary>
public sealed class ParticleBurst : Component
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Spin;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;

    public Color Color { get; set; } = Color.White;
    public int Count { get; set; } = 24;
    public float Speed { get; set; } = 6f;
    public float Lifetime { get; set; } = 0.9f;
    public float Size { get; set; } = 0.25f;
    public float Gravity { get; set; } = 14f;
    /// <summary>Extra push along this direction (for example up and forward).</summary>
    public Vector3 Bias { get; set; } = new(0, 4f, 0);
    public Vector3 Spread { get; set; } = Vector3.One;
    public int PlayCount { get; private set; }

    public int AliveCount => _count;
    /// <summary>
    /// A view of the live array: Play may replace that array and OnUpdate shifts its entries, so
    /// take it again after either.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    public bool IsPlaying => _count > 0;

    public void Play()
    {
        PlayCount++;
        // At least doubles when full: 50 alive plus 24 new exceeds 64, so the array grows to 128.
        if (_particles.Length < _count + Count) Array.Resize(ref _particles, Math.Max(_particles.Length * 2, _count + Count));
        var origin = Transform.Position;
        var rnd = Runtime.Current.Random;
        for (int i = 0; i < Count; i++)
        {
            // The y range leans upward, so few pieces start downward before Bias is added.
            var dir = new Vector3(rnd.Range(-1f, 1f) * Spread.X, rnd.Range(-0.2f, 1f) * Spread.Y, rnd.Range(-1f, 1f) * Spread.Z);
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = dir * Speed * rnd.Range(0.4f, 1f) + Bias,
                Lifetime = Lifetime * rnd.Range(0.7f, 1.2f),
                Size = Size * rnd.Range(0.6f, 1.3f),
                Spin = rnd.Range(-8f, 8f),
            };
        }
        // Needed because OnUpdate idles itself when the array is empty.
        if (_count > 0) WakeUpdate();
    }

    public void Clear() => _count = 0;

    protected override void OnUpdate()
    {
        if (_count == 0)
        {
            // Nothing in the air until the next play.
            IdleUpdate();
            return;
        }
        float dt = Time.DeltaTime;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            // p refers to the array slot, so these changes are made in place before the copy
            // below.
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            // Slides survivors down over expired entries, keeping their order; w never passes i,
            // so no unread particle is overwritten. With the middle of three expired, the third
            // moves to slot 1 and the count becomes 2.
            _particles[w++] = p;
        }
        _count = w;
    }
}
