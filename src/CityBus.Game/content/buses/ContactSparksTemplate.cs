using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Content.Buses;

/// <summary>
/// The spark spray of a hard knock, copied to each vehicle at set-up and fired at the contact: a burst of
/// small, hot, fast sparks round the contact normal that fall and die within half a second.
/// </summary>
public static class ContactSparksTemplate
{
    public static SceneObject Create()
    {
        var template = SceneObject.CreateTemplate("Contact Sparks");
        var sparks = template.AddComponent<ParticleSystem>();
        sparks.playOnAwake = false;
        sparks.looping = false;
        sparks.duration = 0.15f;
        sparks.burstCount = 60;
        sparks.emission.rateOverTime = 120f;
        sparks.startLifetime = 0.45f;
        sparks.startSpeed = 7f;
        sparks.startSize = 0.11f;
        sparks.randomness = 0.6f;
        sparks.endSizeMultiplier = 0.4f;
        sparks.endAlphaMultiplier = 0.1f;
        sparks.gravityModifier = 1.4f;
        sparks.drag = 0.6f;
        sparks.shapeAngle = 150f;
        sparks.shapeRadius = 0.08f;
        sparks.maxParticles = 80;
        sparks.startColor = new Color(1f, 0.55f, 0.15f, 1f);
        sparks.material = new Material(MaterialShader.Particle) { name = "Contact Sparks", blendMode = BlendMode.Additive };
        return template;
    }
}
