/*
 * Checks who owns a renderer's materials and what a copy of a material carries along. Reading
 * material or materials on a renderer swaps a shared material for a copy of its own, once, while
 * sharedMaterial and sharedMaterials hand out what is in the slot without copying. Assigning
 * through material makes the given one the renderer's own; assigning through sharedMaterial ends
 * that ownership, so the next read copies again. The remaining tests cover properties, keywords,
 * lighting mode and draw order on copies.
 */
namespace ZelvonDrift.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Puts the material in through sharedMaterial, so the renderer does not own it and the first
    /// read of material has to copy.
    /// </summary>
    private static MeshRenderer MakeRenderer(Material shared)
    {
        var go = new GameObject("r");
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Reading_material_makes_one_copy_and_shared_material_makes_none()
    {
        using var test = new TestHost();
        var shared = new Material("Paint") { color = Color.red };
        var a = MakeRenderer(shared);
        var b = MakeRenderer(shared);

        Assert.Same(shared, b.sharedMaterial);
        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        // The copy has taken the slot, so the shared getter now returns it as well.
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal("Paint (Instance)", own.name);

        own.color = Color.blue;
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        var assigned = new Material("Mine");
        // A material assigned this way already belongs to the renderer, so reading it back makes
        // no copy.
        a.material = assigned;
        Assert.Same(assigned, a.material);
        a.sharedMaterial = shared;
        // Assigning through sharedMaterial ended the ownership, so this read copies once more.
        Assert.NotSame(shared, a.material);
    }

    /// <summary>
    /// Ownership is kept per slot: replacing the first material must neither copy the second nor
    /// take it away from the renderer.
    /// </summary>
    [Fact]
    public void Materials_handed_over_as_own_stay_own_one_by_one_when_another_is_replaced()
    {
        using var test = new TestHost();
        var shared = new Material("Paint");
        var r = MakeRenderer(shared);
        Material first = new("First"), second = new("Second");
        r.materials = [first, second];
        Assert.Same(first, r.material);
        Assert.Equal([first, second], r.materials);

        // The first slot shared again: its next read copies; the second stays the renderer's own.
        r.sharedMaterial = shared;
        var copy = r.material;
        Assert.NotSame(shared, copy);
        Assert.Equal([copy, second], r.materials);

        // Handed a new own first material, the copy is no longer owned; the second still is.
        r.material = first;
        Assert.Equal([first, second], r.materials);
        // The same material given again as shared is no longer the renderer's own either.
        r.sharedMaterial = first;
        Assert.NotSame(first, r.material);
        // Both materials go in as shared, so no slot stays owned and the next read copies.
        r.sharedMaterials = [first, second];
        Assert.NotSame(first, r.material);
    }

    [Fact]
    public void The_lighting_mode_travels_with_every_copy_of_a_material()
    {
        using var test = new TestHost();
        // Uses the mode that is not the default, so a copy that dropped it would show up as
        // PerPixel.
        var ground = new Material("Ground") { lightingMode = LightingMode.PerVertex };
        Assert.Equal(LightingMode.PerPixel, new Material("Paint").lightingMode);
        Assert.Equal(LightingMode.PerVertex, new Material(ground).lightingMode);
        // The three ways of copying are each checked: the constructor, the copy a renderer makes
        // on reading, and CopyPropertiesFromMaterial.
        Assert.Equal(LightingMode.PerVertex, MakeRenderer(ground).material.lightingMode);
        var other = new Material("Other");
        other.CopyPropertiesFromMaterial(ground);
        Assert.Equal(LightingMode.PerVertex, other.lightingMode);
        var version = other.version;
        other.lightingMode = LightingMode.PerPixel;
        Assert.True(other.version > version, "changing the lighting mode does not bump the version");
    }

    [Fact]
    public void A_copied_object_makes_its_own_material_copy()
    {
        using var test = new TestHost();
        var original = MakeRenderer(new Material("Paint"));
        var originalOwn = original.material;

        var copy = Object.Instantiate(original.gameObject).GetComponent<MeshRenderer>()!;
        // The new object starts out with the original's own material in its slot but does not own
        // it. Its first read therefore copies, so the two objects can be changed apart.
        Assert.Same(originalOwn, copy.sharedMaterial);
        var copyOwn = copy.material;
        Assert.NotSame(originalOwn, copyOwn);
        Assert.Same(originalOwn, original.material);
    }

    [Fact]
    public void Materials_hand_out_a_copy_per_slot()
    {
        using var test = new TestHost();
        var m1 = new Material("one");
        var m2 = new Material("two");
        var r = MakeRenderer(m1);
        r.sharedMaterials = [m1, m2];

        var own = r.materials;
        Assert.Equal(2, own.Length);
        Assert.DoesNotContain(own, m => ReferenceEquals(m, m1) || ReferenceEquals(m, m2));
        Assert.Equal(own, r.materials);
        // As with a single slot, the copies have replaced the shared materials, so both getters
        // agree.
        Assert.Equal(own, r.sharedMaterials);
    }

    [Fact]
    public void Properties_keywords_and_copies()
    {
        var m = new Material();
        Assert.Equal(Color.white, m.color);
        Assert.Equal(Color.black, m.GetColor(Material.EmissionColor));
        Assert.True(m.HasProperty("_BaseColor"));
        Assert.True(m.HasProperty("_BaseMap"));
        Assert.False(m.HasProperty("_Glow"));
        // Reading a colour that was never set gives clear rather than an exception; HasProperty
        // tells the two cases apart.
        Assert.Equal(Color.clear, m.GetColor("_Glow"));

        m.SetColor("_Color", Color.green);
        // "_Color" and the base colour are two names for one value.
        Assert.Equal(Color.green, m.GetColor(Material.BaseColor));
        m.SetFloat("_Glow", 2.5f);
        Assert.True(m.HasProperty("_Glow"));
        m.EnableKeyword("_EMISSION");
        // Enabled twice on purpose: the keyword must still be listed once.
        m.EnableKeyword("_EMISSION");
        Assert.Equal(new[] { "_EMISSION" }, m.shaderKeywords);

        var copy = new Material(m);
        // Changes the copy alone; the checks that follow show that values and keywords are not
        // shared with the source.
        copy.SetFloat("_Glow", 1f);
        copy.DisableKeyword("_EMISSION");
        Assert.Equal(2.5f, m.GetFloat("_Glow"));
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.False(copy.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Color.green, copy.color);
    }

    [Fact]
    public void Textures_tiling_and_draw_order_travel_with_copies_but_edits_stay_on_the_instance()
    {
        using var host = new TestHost();
        var shared = new Material("Paint") { renderQueue = Material.TransparentQueue, mainTextureScale = new Vector2(4f, 2f) };
        var map = new Texture2D(2, 2);
        shared.mainTexture = map;
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        var own = a.material;
        Assert.Same(map, own.GetTexture("_BaseMap"));
        Assert.Equal(new Vector2(4f, 2f), own.mainTextureScale);
        Assert.True(own.isTransparent);
        // From here own is edited in three ways, and b, which still has the shared material, must
        // see none of them.
        own.mainTexture = null;
        own.SetColor("_EmissionColor", Color.red);
        own.renderQueue = Material.OpaqueQueue;
        Assert.Same(map, b.sharedMaterial!.mainTexture);
        Assert.Equal(Color.black, b.sharedMaterial.GetColor("_EmissionColor"));
        Assert.True(b.sharedMaterial.isTransparent);
        Assert.False(own.isTransparent);
        // An additive material counts as transparent even when its queue is left at the default.
        Assert.True(new Material { additive = true }.isTransparent);
    }
}
