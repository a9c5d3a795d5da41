using System.Numerics;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Weapons;

/// <summary>An explosion's boom on one phone: loud next to it, quieter across the map, never cut off by itself.</summary>
public static class BlastSound
{
    public const float FullVolumeWithin = 3f;
    public const float FadeOver = 14f;
    public const float FarVolume = 0.2f;

    public static void Play(AudioSource? source, Vector2 at)
    {
        if (source is null || source.IsPlaying) return;
        source.Volume = VolumeAt(Vector2.Distance(at, ListenerPosition(at)));
        source.Play();
    }

    /// <summary>Full volume within a few steps, falling off linearly to a distant rumble.</summary>
    public static float VolumeAt(float distance) =>
        Math.Clamp(1 - (distance - FullVolumeWithin) / FadeOver, FarVolume, 1);

    /// <summary>The local soldier hears it; a phone with none (a dedicated host) as if beside it.</summary>
    private static Vector2 ListenerPosition(Vector2 fallback) =>
        NetworkManager.Singleton?.LocalClient?.PlayerObject is { } me ? me.Transform.Position : fallback;
}
