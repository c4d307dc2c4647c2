// Compiled into the engine only by the layer check in .ci/run, which expects the build to refuse it.
namespace Engine;

internal static class EngineDraws
{
    public static bool Silent(Microsoft.Xna.Framework.Audio.SoundEffect sound) => sound.Duration == TimeSpan.Zero;
}
