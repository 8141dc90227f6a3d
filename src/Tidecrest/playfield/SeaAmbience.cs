/*
 * Adds bubbles and light rays as children of its own node and keeps them moving. Build creates the
 * nodes and records their random motion values in two lists; Update walks those lists each frame,
 * so nothing moves before Build has run. Sea drives Fade while it fades, and Update applies it to
 * the rays only.
 */
using System.Numerics;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>Slow rising bubbles and gently swaying light, so the sea never stands still.</summary>
public sealed class SeaAmbience : Behaviour
{
    private readonly List<(Node Node, float Speed, float Phase, float Wobble)> m_Bubbles = new();
    private readonly List<(Node Node, SpriteRenderer Sprite, float Phase)> m_Rays = new();
    private float m_Time;
    /// <summary>
    /// Must stay nonzero, since shifts and xors of zero give zero forever; the fixed start repeats
    /// the same sequence for each instance.
    /// </summary>
    private uint m_Seed = 2463534242u;

    private float Next()
    {
        // A small private generator: the ambience must not consume the game's dice.
        m_Seed ^= m_Seed << 13;
        m_Seed ^= m_Seed >> 17;
        m_Seed ^= m_Seed << 5;
        // The low 24 bits fit a float exactly, so the result can be 0 but never reaches 1.
        return (m_Seed & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>0..1: how much of the sea is shown (it fades in and out with the chapter); the light follows it.</summary>
    public float Fade { get; set; } = 1f;

    public void Build(int bubbles, int rays, string bubbleSprite = "Bubble", string raySprite = "LightRay")
    {
        var root = Transform;
        for (int i = 0; i < rays; i++)
        {
            // Three rays land at x -4, 0 and 4; Max keeps a single ray from dividing 0 by 0 and
            // puts it at -4.
            var n = root.CreateChild("Ray" + i, -4f + 8f * i / Math.Max(1, rays - 1), 5.5f);
            var sr = n.AddComponent<SpriteRenderer>();
            sr.Sprite = raySprite;
            sr.SortingLayer = "Background";
            sr.SortingOrder = 1;
            sr.Additive = true;
            sr.Color = Color.White.WithAlpha(0.16f + 0.08f * (i % 2));
            n.LocalScale = new Vector3(0.8f + 0.4f * (i % 3) / 2f, 1.3f, 1f);
            // Update overwrites this angle and the alpha, yet the draw still shifts every later
            // random value.
            n.LocalRotation = -8f + 16f * Next();
            m_Rays.Add((n, sr, Next() * 6.28f));
        }
        for (int i = 0; i < bubbles; i++)
        {
            var n = root.CreateChild("Bubble" + i, -5f + 10f * Next(), -9.6f + 19.2f * Next());
            var sr = n.AddComponent<SpriteRenderer>();
            sr.Sprite = bubbleSprite;
            sr.SortingLayer = "Background";
            sr.SortingOrder = 2;
            sr.Color = Color.White.WithAlpha(0.35f + 0.4f * Next());
            float s = 0.35f + 0.75f * Next();
            n.LocalScale = new Vector3(s, s, 1f);
            m_Bubbles.Add((n, 0.35f + 0.6f * Next(), Next() * 6.28f, 0.1f + 0.25f * Next()));
        }
    }

    protected override void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_Time += elapseSeconds;
        for (int i = 0; i < m_Bubbles.Count; i++)
        {
            var (n, speed, phase, wobble) = m_Bubbles[i];
            var p = n.LocalPosition;
            p.Y += speed * elapseSeconds;
            p.X += MathF.Cos(m_Time * 1.3f + phase) * wobble * elapseSeconds;
            if (p.Y > 10.2f)
            {
                p.Y = -10.2f;
                p.X = -5f + 10f * Next();
            }
            n.LocalPosition = p;
        }
        foreach (var (n, sr, phase) in m_Rays)
        {
            n.LocalRotation = MathF.Sin(m_Time * 0.25f + phase) * 6f;
            // Alpha swings between 0.14 and 0.22 before Fade scales it; it is rewritten each
            // frame, so an alpha set elsewhere does not last.
            sr.Color = sr.Color.WithAlpha((0.14f + 0.08f * (0.5f + 0.5f * MathF.Sin(m_Time * 0.4f + phase * 2f))) * Fade);
        }
    }
}
