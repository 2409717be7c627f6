using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Physics;

namespace CityBus.Game.Game;

/// <summary>
/// The bus's trigger component, on a child of the bus root. At a stop where the bus has come to rest with
/// the right heading it freezes the bus, swaps to the side camera and runs the stop's boarding sequence; at
/// the parking bay, once at rest, it freezes the bus and completes the level; at a prompt point it speaks
/// the prompt. Each trigger volume works once: it is switched off when used.
/// </summary>
public sealed partial class PlayerScript : Behaviour
{
    /// <summary>The door of each bus, by bus index; its animator's "Open" opens it.</summary>
    public List<SceneObject> Doorss = new();

    /// <summary>The driving camera.</summary>
    public SceneObject? vkd_Camera;

    /// <summary>The camera that shows the door while the bus stands at a stop.</summary>
    public SceneObject? sideview_Camera;

    /// <summary>The on-screen driving controls.</summary>
    public SceneObject? Control_Buttons;

    public const string DoorOpen = "Open";

    protected override void OnCreated()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        MakeSequences();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.SceneObject;
        // A volume used by an earlier contact of the same step is already switched off.
        if (!zone.ActiveInHierarchy) return;
        string tag = zone.Tag;

        if (BoardingSequences.Find(tag) is not null || tag == TriggerTags.Parking) Arrive(zone);
        else if (TriggerTags.PromptFor(tag) is { } prompt)
        {
            if (!LinedUpWith(zone, HeadingTest.PromptLimit)) return;
            AudioManager.Live?.Play(prompt);
            zone.SetActive(false);
        }
    }

    /// <summary>The release step: driving camera, controls and a free bus again. Scheduled by the sequences.</summary>
    public void SideCameOnOff()
    {
        vkd_Camera?.SetActive(true);
        sideview_Camera?.SetActive(false);
        SetBusFrozen(false);
        Control_Buttons?.SetActive(true);
    }

    private void StartParking(SceneObject zone)
    {
        SetBusFrozen(true);
        Time_Delay();
        zone.SetActive(false);
    }

    private void EnterStop(BoardingSequence stop, SceneObject zone)
    {
        // At a last drop the controls stay: the completion panel comes up over them.
        if (stop.Kind != StopKind.LastDrop) Control_Buttons?.SetActive(false);
        vkd_Camera?.SetActive(false);
        sideview_Camera?.SetActive(true);
        Delay_Stop(stop);
        AudioManager.Live?.Gate_Open();
        SetBusFrozen(true);
        zone.SetActive(false);
    }

    private bool LinedUpWith(SceneObject zone, float limitDegrees) =>
        HeadingTest.Passes(Transform.Forward, zone.Transform.Forward, limitDegrees);

    /// <summary>True from a stop's (or the bay's) freeze until its release step.</summary>
    public bool HoldsBus { get; private set; }

    /// <summary>The bus root's body: kinematic, it stops dead and no longer reacts to forces.</summary>
    private void SetBusFrozen(bool frozen)
    {
        HoldsBus = frozen;
        var body = BusBody;
        // A stop that ends while the game is paused leaves the bus to the pause; Resume frees it.
        if (body != null) body.isKinematic = frozen || GameManagerScript.Live is { IsPaused: true };
    }

    private RigidBody? BusBody => Transform.Parent?.SceneObject.GetComponent<RigidBody>();
}
