using ZelkEngine;

namespace ZelkUtils.Sound;

/// <summary>Hosts the waiting routines of the sounds and playlists of its object; its end resets the sound manager.</summary>
public class SoundManagerEventProccessor : Component
{
    protected override void OnDestroy() => SoundManager.reset();
}
