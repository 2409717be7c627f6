/*
 * Builds walking figures out of boxes and cylinders and wires up their animation. Create asks Kit
 * for the three meshes of an outfit, hangs one body, two legs and two arms under a new root, and
 * gives that root an animator and a walker that refer to each other's work. Kit makes an outfit's
 * meshes on first request and keeps them in a static array, so passengers in the same outfit share
 * models while each has its own transforms and clip. SetPace can then be called on a finished
 * walker to change its speed and step rate together.
 */
using CityBus.Engine.Animation;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Meshes;
using CityBus.Game.Game;

namespace CityBus.Game.Content.People;

/// <summary>
/// Low-poly passengers: a body with head and hair, two legs and two arms on pivots, dressed in one of
/// several outfits. Each carries an animator whose walk cycle plays while "isWalking" is set, and a
/// <see cref="WayPointScript"/> the stop sequences start.
/// </summary>
public static class PassengerFactory
{
    public const string WalkingParameter = "isWalking";
    /// <summary>
    /// Metres per second at which the animator runs at rate 1. It belongs with the clip's
    /// stepsPerSecond in Create: 1.5 m/s at 2.2 steps a second is about 0.68 m a step, so changing
    /// one alone alters the stride.
    /// </summary>
    public const float WalkSpeed = 1.5f;

    /// <summary>
    /// The position in this table matters: odd entries also get a bag in Kit, and the length sets
    /// where outfit numbers wrap.
    /// </summary>
    private static readonly (Color Shirt, Color Trousers, Color Skin, Color Hair)[] Outfits =
    {
        (new(0.85f, 0.2f, 0.2f), new(0.2f, 0.25f, 0.4f), new(0.93f, 0.76f, 0.62f), new(0.25f, 0.17f, 0.1f)),
        (new(0.2f, 0.55f, 0.85f), new(0.3f, 0.3f, 0.32f), new(0.78f, 0.57f, 0.42f), new(0.08f, 0.07f, 0.06f)),
        (new(0.95f, 0.8f, 0.25f), new(0.35f, 0.25f, 0.18f), new(0.55f, 0.38f, 0.26f), new(0.1f, 0.08f, 0.06f)),
        (new(0.3f, 0.65f, 0.35f), new(0.15f, 0.15f, 0.18f), new(0.96f, 0.82f, 0.7f), new(0.85f, 0.7f, 0.35f)),
        (new(0.6f, 0.3f, 0.7f), new(0.55f, 0.55f, 0.6f), new(0.85f, 0.66f, 0.5f), new(0.45f, 0.25f, 0.12f)),
        (new(0.95f, 0.95f, 0.95f), new(0.12f, 0.2f, 0.3f), new(0.66f, 0.46f, 0.32f), new(0.6f, 0.6f, 0.62f)),
    };

    /// <summary>
    /// Built meshes by outfit index; an entry whose Body is null has not been built yet.
    /// </summary>
    private static (Model Body, Model Leg, Model Arm)[]? kits;

    public static int OutfitCount => Outfits.Length;

    private static (Model Body, Model Leg, Model Arm) Kit(int outfit)
    {
        kits ??= new (Model, Model, Model)[Outfits.Length];
        // Any ordinary outfit number lands in the table: with six outfits, 8 gives 2 and -7 gives
        // 1.
        int i = Math.Abs(outfit) % Outfits.Length;
        if (kits[i].Body != null) return kits[i];
        var (shirt, trousers, skin, hair) = Outfits[i];
        var mat = WorldMaterials.Shared.Plain;

        var body = new ModelBuilder();
        var b = body[mat];
        b.Color = shirt;
        b.Box(new Vector3(0, 1.17f, 0), new Vector3(0.42f, 0.56f, 0.24f));
        b.Color = trousers;
        b.Box(new Vector3(0, 0.88f, 0), new Vector3(0.38f, 0.1f, 0.22f));
        b.Color = skin;
        b.Box(new Vector3(0, 1.49f, 0), new Vector3(0.1f, 0.08f, 0.1f));
        b.Cylinder(new Vector3(0, 1.52f, 0), new Vector3(0, 1.74f, 0), 0.11f, 0.1f, 8);
        b.Color = hair;
        b.Cylinder(new Vector3(0, 1.7f, -0.01f), new Vector3(0, 1.79f, -0.01f), 0.115f, 0.07f, 8);
        b.Box(new Vector3(0, 1.65f, -0.08f), new Vector3(0.2f, 0.12f, 0.06f));
        if (i % 2 == 1)
        {
            // A bag on the shoulder.
            b.Color = new Color(0.35f, 0.22f, 0.12f);
            b.Box(new Vector3(0.25f, 1.0f, 0.02f), new Vector3(0.08f, 0.25f, 0.22f));
        }

        // The leg hangs down from its own origin, the hip, so turning its transform swings it from
        // there. The shoe's underside is at -0.865, which meets the ground when Create places the
        // hip at 0.86.
        var leg = new ModelBuilder();
        var l = leg[mat];
        l.Color = trousers;
        l.Box(new Vector3(0, -0.42f, 0), new Vector3(0.15f, 0.84f, 0.16f));
        l.Color = new Color(0.12f, 0.1f, 0.09f);
        l.Box(new Vector3(0, -0.83f, 0.04f), new Vector3(0.15f, 0.07f, 0.26f));

        // Likewise the arm's origin is the shoulder: the sleeve runs from 0 to -0.4 and the hand
        // carries on to -0.54.
        var arm = new ModelBuilder();
        var a = arm[mat];
        a.Color = shirt;
        a.Box(new Vector3(0, -0.2f, 0), new Vector3(0.11f, 0.4f, 0.12f));
        a.Color = skin;
        a.Box(new Vector3(0, -0.47f, 0), new Vector3(0.09f, 0.14f, 0.1f));

        kits[i] = (Model.From(body, $"Passenger {i}"), Model.From(leg, $"Leg {i}"), Model.From(arm, $"Arm {i}"));
        return kits[i];
    }

    /// <summary>Walking speed, m/s, with the steps quickened to match so the feet do not slide.</summary>
    public static void SetPace(WayPointScript walker, float speed)
    {
        walker.speed = speed;
        // At 3 m/s the animator runs at rate 2; a walker without an animator only changes its
        // speed.
        if (walker.anim != null) walker.anim.speed = speed / WalkSpeed;
    }

    /// <summary>A passenger standing at <paramref name="position"/> facing <paramref name="yaw"/>, in outfit <paramref name="outfit"/>.</summary>
    public static WayPointScript Create(string name, Transform? parent, Vector3 position, float yaw, int outfit)
    {
        var (bodyModel, legModel, armModel) = Kit(outfit);
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = Rotation.Euler(0, yaw, 0);
        var body = bodyModel.Place("Body", root.Transform);
        // Limbs are children of the body rather than the root, so they follow whatever the clip
        // does to the body.
        var legL = legModel.Place("LegL", body.Transform, new Vector3(-0.1f, 0.86f, 0), Quaternion.Identity);
        var legR = legModel.Place("LegR", body.Transform, new Vector3(0.1f, 0.86f, 0), Quaternion.Identity);
        var armL = armModel.Place("ArmL", body.Transform, new Vector3(-0.27f, 1.42f, 0), Rotation.Euler(0, 0, -4));
        var armR = armModel.Place("ArmR", body.Transform, new Vector3(0.27f, 1.42f, 0), Rotation.Euler(0, 0, 4));
        var animator = root.AddComponent<Animator>();
        // The clip is registered under the walking parameter's name and holds this passenger's own
        // transforms, so it cannot be shared as the meshes are.
        animator.AddClip(WalkingParameter, new WalkCycleClip
        {
            leftLeg = legL.Transform,
            rightLeg = legR.Transform,
            leftArm = armL.Transform,
            rightArm = armR.Transform,
            body = body.Transform,
            stepsPerSecond = 2.2f,
            blendSeconds = 0.2f,
        });
        var walker = root.AddComponent<WayPointScript>();
        walker.anim = animator;
        walker.speed = WalkSpeed;
        walker.Distance = 0.15f;
        walker.Passenger = root;
        return walker;
    }
}
