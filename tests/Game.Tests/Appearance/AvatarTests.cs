/*
 * Runs the avatar editor, the hair swapper and the skin colours of a built character on a headless
 * host. Load builds the model inside a scene, lets a test hang extra parts on it and steps the
 * host so that the components set themselves up. The assertions then look at object identity as
 * much as at values, because materials and textures are shared by reference.
 */
using SchoolTown.Content.Characters;
using SchoolTown.Engine;
using SchoolTown.Game.Appearance;

namespace SchoolTown.Game.Tests.Appearance;

public sealed class AvatarTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The extra parts are added while the scene loads, before the two steps, so the editor finds
    /// them when it sets itself up. Added after this method returns, they would be missed.
    /// </summary>
    private GameObject Load(CharacterLook look, Action<GameObject>? extra = null)
    {
        GameObject model = null!;
        _host.LoadScene("Avatar", _ =>
        {
            model = CharacterFactory.Build(look, "Model", avatar: true);
            extra?.Invoke(model);
        });
        _host.Step(2);
        return model;
    }

    private static SkinnedMeshRenderer Skinned(GameObject parent, string name, Material m)
    {
        var go = new GameObject(name, parent.transform);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.material = m;
        return r;
    }

    [Fact]
    public void Set_up_composes_into_a_2048_by_1024_texture_and_dresses_the_skin_in_a_private_copy()
    {
        var look = CharacterLooks.Player[0]; // female: the avatar material is "avatar_female"
        SkinnedMeshRenderer plain = null!, face = null!;
        var model = Load(look, m =>
        {
            plain = Skinned(m, "Patch", new Material("avatar", Color.white));
            face = Skinned(m, "Mask", new Material("avatar_face", Color.white));
        });
        var editor = model.GetComponentInChildren<AvatarEditor>()!;
        Assert.True(editor.AvatarInit);
        Assert.Equal("RenderPlates", editor.renderPlate!.name);
        var rt = editor.avatarRTD!;
        Assert.Equal((2048, 1024, 24, RenderTextureFormat.ARGB32), (rt.width, rt.height, rt.depth, rt.format));
        Assert.Same(rt, editor.avatarCam!.targetTexture);
        // The camera draws into the texture and the skin material shows it, so both must hold the
        // same instance.
        Assert.Same(rt, editor.avatarMat!.GetTexture("_MainTex"));
        Assert.Equal("avatar_female", editor.avatarMat.name);
        // "avatar" lies within "avatar_female": switched; "avatar_face" does not: kept.
        Assert.Same(editor.avatarMat, plain.material);
        Assert.Equal("avatar_face", face.material.name);
        var skinParts = model.GetComponentsInChildren<SkinnedMeshRenderer>().Where(r => r.material == editor.avatarMat).ToList();
        // The added "Patch" is counted here too, since its material was switched.
        Assert.True(skinParts.Count >= 10, $"{skinParts.Count} skin parts");
        Assert.Single(editor.swappers);
        Assert.True(editor.swappers[0].started);
        Assert.NotNull(editor.skincolors);

        // A second set-up changes nothing.
        editor.SetUp();
        // A texture made anew would leave the camera and the material on the old one.
        Assert.Same(rt, editor.avatarRTD);
    }

    [Fact]
    public void Hair_models_are_the_shown_style_parts_named_with_lower_case_hair()
    {
        var look = CharacterLooks.Player[1]; // ponytail: crown, nape, band and tail
        var model = Load(look, m =>
        {
            // Two decoys on the head, where the hair also sits: "Hairband" fails on its capital H,
            // "Body" has no hair in its name.
            var head = m.GetComponent<Rig>()![RigBone.Head]!.gameObject;
            Skinned(head, "Hairband", CharacterFactory.MaterialFor(Color.white));
            Skinned(head, "Body", CharacterFactory.MaterialFor(Color.white));
        });
        var editor = model.GetComponentInChildren<AvatarEditor>()!;
        Assert.Equal(4, editor.hairModels.Count);
        Assert.All(editor.hairModels, r => Assert.StartsWith("hair ", r.gameObject.name));
        Assert.All(editor.hairModels, r => Assert.Equal("HairStyle Ponytail", r.transform.parent!.name));
        Assert.DoesNotContain(editor.hairModels, r => r.gameObject.name is "Hairband" or "Body");

        var swap = model.GetComponent<HairSwapper>()!;
        Assert.True(swap.Select((int)HairStyle.Bob));
        // The list still holds the ponytail parts found at set-up, so its first entry shows
        // whether the old style was hidden.
        Assert.False(editor.hairModels[0].isVisible);
        Assert.True(swap.styles[(int)HairStyle.Bob]!.activeInHierarchy);
    }

    [Fact]
    public void A_new_skin_index_colours_the_skin_and_the_shared_face_plate_next_frame()
    {
        var model = Load(CharacterLooks.Player[2]);
        var colors = model.GetComponentInChildren<SkinColors>()!;
        Assert.Equal(1, colors.skinColorCurrentIndex); // the light tone
        // The colour is written into the plate's material, so sharing the palette's entry would
        // recolour the palette itself.
        Assert.NotSame(colors.skinPlate!.material, AvatarKit.Palette[1]);
        // A second face plate sharing the face material takes the colour too.
        var twin = new GameObject("Twin face").AddComponent<MeshRenderer>();
        // Shares the material object, so it follows only if the colour is changed in place and the
        // material is not replaced.
        twin.material = colors.facePlate!.material;
        colors.skinColorCurrentIndex = 4;
        _host.Step();
        Assert.Equal(Skin.Dark, colors.skinPlate.material.color);
        Assert.Equal(Skin.Dark, colors.facePlate.material.color);
        Assert.Equal(Skin.Dark, twin.material.color);
        // An index beyond the palette is ignored: nothing is thrown and the last colour stays.
        colors.skinColorCurrentIndex = 99;
        _host.Step();
        Assert.Equal(Skin.Dark, colors.skinPlate.material.color);
    }
}
