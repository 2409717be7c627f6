/*
 * Checks which material state is private to a copy and which is shared, when a material counts as
 * emissive, and how renderers hand out materials. The first tests work on bare Material objects;
 * the last needs a host and a scene, because its renderers are components. Together they guard
 * against a change to one object's look leaking into others.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void An_instance_copy_changes_alone_and_keeps_keywords_texture_and_properties()
    {
        var texture = ProceduralTextures.Checker(8, 2, Color.White, Color.Black);
        var shared = new Material(MaterialShader.Lit, "glass") { color = Color.Red, mainTexture = texture, blendMode = BlendMode.Transparent };
        shared.EnableKeyword(Material.EmissionKeyword);
        shared.SetFloat("_Glow", 2f);

        // The copy takes over everything set so far, keyword included. The changes that follow are
        // then checked on the source, so colour, keywords and floats must be stored per material,
        // while the texture stays the same object.
        var copy = new Material(shared);
        copy.color = Color.Blue;
        copy.DisableKeyword(Material.EmissionKeyword);
        copy.SetFloat("_Glow", 5f);

        Assert.Equal(Color.Red, shared.color);
        Assert.True(shared.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(2f, shared.GetFloat("_Glow"));
        Assert.Same(texture, copy.mainTexture);
        Assert.Equal(BlendMode.Transparent, copy.blendMode);
        Assert.False(copy.IsKeywordEnabled(Material.EmissionKeyword));
    }

    [Theory]
    [InlineData(MaterialShader.Lit, true)]
    [InlineData(MaterialShader.Unlit, false)]
    [InlineData(MaterialShader.Particle, false)]
    public void Only_lit_materials_have_an_emission_colour(MaterialShader shader, bool has)
    {
        var m = new Material(shader);
        Assert.Equal(has, m.HasProperty(Material.EmissionColorProperty));
        // A property can be asked for by id or by name, and the constant must agree with the id
        // looked up from the name.
        Assert.Equal(has, m.HasProperty(Material.PropertyToID("_EmissionColor")));
        Assert.True(m.HasProperty("_Color"));
    }

    [Fact]
    public void Emission_shows_only_with_the_keyword_and_a_colour_above_black()
    {
        var m = new Material();
        int id = Material.PropertyToID("_EmissionColor");
        m.SetColor(id, new Color(1, 0.5f, 0));
        // A colour alone does not make it glow; the keyword is needed too. Further down the
        // keyword stays on, and black alone switches the glow off.
        Assert.False(m.IsEmissive);
        m.EnableKeyword("_EMISSION");
        Assert.True(m.IsEmissive);
        Assert.Equal(new Color(1, 0.5f, 0), m.emissionColor);
        m.SetColor(id, Color.Black);
        Assert.False(m.IsEmissive);
    }

    [Fact]
    public void Renderer_materials_are_per_renderer_instances_while_shared_materials_stay_shared()
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene();
        var paint = new Material { color = Color.White };
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        // The same material fills both slots on purpose: reading materials must make one instance
        // per slot, not one per distinct material.
        a.sharedMaterials = [paint, paint];
        b.sharedMaterial = paint;

        var own = a.materials;
        own[1]!.color = Color.Green;

        Assert.NotSame(paint, own[0]);
        Assert.NotSame(own[0], own[1]);
        Assert.Same(own[1], a.materials[1]);
        Assert.Equal(Color.White, paint.color);
        Assert.Same(paint, b.sharedMaterial);
        // Reading materials put the instances into the renderer's own slots, so even its shared
        // list now shows the green one, while paint and b are untouched.
        Assert.Equal(Color.Green, a.sharedMaterials[1]!.color);
    }
}
