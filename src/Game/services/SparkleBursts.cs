/*
 * Gives a parent object one child per sparkle kind, each carrying a particle system set up for
 * that kind. Add runs once while a scene is being built: it walks the kind numbers, asks Burst for
 * the settings of each and names the child through Cues.Sparkle. Burst only maps a number to a new
 * settings object, and neither method keeps any state between calls.
 */
using System.Numerics;
using Engine;
using FrostyKitchen.Contract;

namespace FrostyKitchen.Services;

/// <summary>
/// The four sparkle bursts a cheer picks from ("hit1" to "hit4"): golden twinkles, a fountain of stars,
/// confetti and a flash of rays with glitter. Each plays once per cheer, over the steps, on the "Front" layer.
/// </summary>
public static class SparkleBursts
{
    /// <summary>
    /// All the bursts get the same x and y under the parent, so whichever one plays appears at the
    /// same spot.
    /// </summary>
    public static void Add(SceneBuilder s, SceneObject parent, float x, float y)
    {
        // Kinds count from 1 and the bound is inclusive, in step with the cases in Burst. A count
        // above 4 would raise no error: kind 5 would repeat the rays.
        for (int i = 1; i <= Cues.SparkleCount; i++)
        {
            // Made anew on each pass, so no two particle systems share a settings object.
            var settings = Burst(s.World.Resources, i);
            parent.Child(Cues.Sparkle(i), x, y).Add<ParticleSystem>(p => p.Settings = settings);
        }
    }

    /// <summary>
    /// Kind 4 has no case of its own: it takes the last arm, as does any number other than 1 to 3.
    /// In kind 2 the gravity of 9 stops a star launched straight up at 7 after about 0.8 seconds,
    /// within its life of at least 1, so it rises and falls back.
    /// </summary>
    public static ParticleSettings Burst(Resources r, int kind) => kind switch
    {
        1 => new ParticleSettings
        {
            Sprite = r.Sprite("fx/sparkle"),
            Burst = 26,
            Duration = 0.2f,
            Lifetime = new Vector2(0.6f, 1.1f),
            Speed = new Vector2(2f, 5.5f),
            Drag = 2.5f,
            StartSize = new Vector2(0.3f, 0.6f),
            EndSize = 0.2f,
            StartColor = new Color(1f, 0.9f, 0.45f),
            StartColorAlt = new Color(1f, 1f, 0.85f),
            AngularVelocity = new Vector2(-180, 180),
            Additive = true,
            SortingLayer = "Front",
            OrderInLayer = 60,
        },
        2 => new ParticleSettings
        {
            Sprite = r.Sprite("fx/star"),
            Burst = 16,
            Duration = 0.2f,
            Direction = 90,
            Spread = 100,
            Lifetime = new Vector2(1f, 1.4f),
            Speed = new Vector2(4f, 7f),
            Gravity = new Vector2(0, -9f),
            StartSize = new Vector2(0.35f, 0.6f),
            EndSize = 0.6f,
            EndColor = new Color(1, 1, 1, 0),
            StartRotation = new Vector2(-30, 30),
            AngularVelocity = new Vector2(-240, 240),
            SortingLayer = "Front",
            OrderInLayer = 60,
        },
        3 => new ParticleSettings
        {
            Sprite = r.Sprite("fx/confetti"),
            Burst = 40,
            Duration = 0.2f,
            Direction = 90,
            Spread = 140,
            Lifetime = new Vector2(1.2f, 1.8f),
            Speed = new Vector2(3f, 7f),
            Gravity = new Vector2(0, -6f),
            Drag = 1.2f,
            StartSize = new Vector2(0.25f, 0.4f),
            StartColor = Color.FromHex("#FF5A6E"),
            StartColorAlt = Color.FromHex("#58C4F6"),
            EndColor = new Color(1, 1, 1, 0),
            StartRotation = new Vector2(0, 360),
            AngularVelocity = new Vector2(-500, 500),
            SortingLayer = "Front",
            OrderInLayer = 60,
        },
        _ => new ParticleSettings
        {
            Sprite = r.Sprite("fx/shine"),
            Burst = 3,
            Duration = 0.2f,
            Lifetime = new Vector2(0.5f, 0.7f),
            Speed = new Vector2(0f, 0.2f),
            StartSize = new Vector2(1.6f, 2.4f),
            EndSize = 2.2f,
            StartColor = new Color(1f, 0.95f, 0.8f),
            AngularVelocity = new Vector2(-60, 60),
            Additive = true,
            SortingLayer = "Front",
            OrderInLayer = 59,
        },
    };
}
