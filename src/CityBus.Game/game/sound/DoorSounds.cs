using CityBus.Engine.Animation;
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Game.Content.Audio;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Game.Sound;

/// <summary>
/// The door's pneumatics, heard whenever its animator's "Open" flag changes (whoever sets it): opening, the
/// chime, the bus kneeling with a long release of air and the leaves hissing open; closing, the chime and the
/// leaves running shut onto their seal.
/// </summary>
public sealed class DoorSounds : Behaviour
{
    [NotCopied] private Animator? animator;
    [NotCopied] private AudioSource? source;
    [NotCopied] private bool open;

    protected override void OnFirstFrame()
    {
        animator = GetComponent<Animator>();
        open = animator?.GetBool(PlayerScript.DoorOpen) ?? false;
        source = VKD_CreateAudioSource_1.NewAudioSource(SceneObject, "Door AudioSource", 3f, 40f, 1f, null, false, false, false);
    }

    protected override void OnFrame()
    {
        if (animator == null || source == null) return;
        bool now = animator.GetBool(PlayerScript.DoorOpen);
        if (now == open) return;
        open = now;
        var clips = GameClips.Current;
        source.PlayOneShot(clips.DoorChime, 0.4f);
        if (open)
        {
            source.PlayOneShot(clips.AirReleaseKneel, 0.6f);
            source.PlayOneShot(clips.DoorOpen, 0.6f);
            SoundEvents.Note("door-open");
        }
        else
        {
            source.PlayOneShot(clips.DoorClose, 0.6f);
            SoundEvents.Note("door-close");
        }
    }
}
