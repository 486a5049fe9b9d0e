using SchoolTown.Engine;

namespace SchoolTown.Game.Appearance;

/// <summary>
/// Sets up a customisable character once: its body texture is composed from the render plates (skin, face,
/// clothing layers), filmed by <see cref="avatarCam"/> into <see cref="avatarRTD"/>, and every part of the model
/// wearing the avatar material shows that texture. Changing a plate (a swapped layer, a skin colour) changes the
/// character's look without new model textures.
/// </summary>
public class AvatarEditor : Behaviour
{
    public const int TextureWidth = 2048, TextureHeight = 1024;

    public bool AvatarInit;
    public GameObject? renderPlate;
    public RenderTexture? avatarRTD;
    public Material? avatarMat;
    public Camera? avatarCam;
    public TextureSwapper[] swappers = [];
    public List<SkinnedMeshRenderer> hairModels = new();
    public int currentHairModel, oldHairModel;
    public SkinColors? skincolors;

    protected override void Start() => SetUp();

    public void SetUp()
    {
        if (!AvatarInit)
        {
            foreach (var go in ActiveTree(gameObject))
                if (go.name == "RenderPlates") renderPlate = go;
            avatarRTD = new RenderTexture(TextureWidth, TextureHeight, 24, RenderTextureFormat.ARGB32) { name = "avatarRTD" };
            avatarMat = new Material(avatarMat!);
            avatarCam!.targetTexture = avatarRTD;
            avatarMat.SetTexture("_MainTex", avatarRTD);
            var root = transform.parent!.parent!.gameObject;
            foreach (var r in root.GetComponentsInChildren<SkinnedMeshRenderer>())
                if (avatarMat.name.Contains(r.material.name, StringComparison.Ordinal)) r.material = avatarMat;
            swappers = renderPlate!.GetComponentsInChildren<TextureSwapper>().ToArray();
            foreach (var s in swappers) s.StartUp();
            skincolors = renderPlate.GetComponentInChildren<SkinColors>();
            skincolors?.StartUp();
            hairModels = new List<SkinnedMeshRenderer>();
            foreach (var r in root.GetComponentsInChildren<SkinnedMeshRenderer>())
                if (r.gameObject.name.Contains("hair", StringComparison.Ordinal)) hairModels.Add(r);
        }
        AvatarInit = true;
    }

    /// <summary>An object and its active descendants, parents before children.</summary>
    private static IEnumerable<GameObject> ActiveTree(GameObject top)
    {
        if (!top.activeInHierarchy) yield break;
        yield return top;
        var t = top.transform;
        for (int i = 0; i < t.childCount; i++)
            foreach (var go in ActiveTree(t.GetChild(i).gameObject)) yield return go;
    }
}

/// <summary>Puts the chosen skin colour on the skin and face plates, every frame.</summary>
public class SkinColors : Behaviour
{
    public MeshRenderer? skinPlate;
    public MeshRenderer? facePlate;
    public Material? skinMat;
    public Material? faceMat;
    public Material[] skinColors = [];
    public int skinColorCurrentIndex;
    public int skinColorOldIndex;

    protected override void Start() => StartUp();

    /// <summary>The skin plate gets a private copy of its material; the face plate's is kept shared.</summary>
    public void StartUp()
    {
        skinMat = new Material(skinPlate!.material);
        skinPlate.material = skinMat;
        faceMat = facePlate!.material;
    }

    protected override void Update()
    {
        skinMat = skinPlate!.material;
        faceMat = facePlate!.material;
        // An index outside the palette (a picker gone wrong) keeps the colour there is.
        if ((uint)skinColorCurrentIndex >= (uint)skinColors.Length) return;
        var entry = skinColors[skinColorCurrentIndex];
        skinMat.shader = entry.shader;
        skinMat.color = entry.color;
        faceMat.shader = entry.shader;
        faceMat.color = entry.color;
    }
}

/// <summary>One swappable layer of the render plates: shows one of its patterns on its plate.</summary>
public class TextureSwapper : Behaviour
{
    public MeshRenderer? plate;
    /// <summary>Pattern keys this layer can show.</summary>
    public string[] textures = [];
    public int current;
    public bool started { get; private set; }

    /// <summary>Takes a private copy of the plate's material (so only this layer changes) and shows the current pattern.</summary>
    public void StartUp()
    {
        plate ??= GetComponent<MeshRenderer>();
        if (plate is null) return;
        plate.material = new Material(plate.material);
        started = true;
        Swap(current);
    }

    public void Swap(int index)
    {
        if (textures.Length == 0 || plate is null) return;
        current = ((index % textures.Length) + textures.Length) % textures.Length;
        plate.material.texture = textures[current];
    }

    public void Next() => Swap(current + 1);
}

/// <summary>Marks a character whose outfits change together.</summary>
public class BulkChange : Behaviour
{
}

/// <summary>One level-of-detail step of a character: the models shown at that level.</summary>
public class LOD_Holder
{
    public int level;
    public float ratio;
    public List<SkinnedMeshRenderer>? models;
}

/// <summary>The renderers that make up one weapon or accessory of an outfit.</summary>
public class WeaponSlot
{
    public List<MeshRenderer> models = new();
}

/// <summary>The character kit's hair choice: one style group shown at a time.</summary>
public class HairSwapper : Behaviour
{
    /// <summary>Styles a model can carry, in the kit's order.</summary>
    public const int StyleCount = 7;

    /// <summary>One group per style; a missing one is a style this model was not built with.</summary>
    public GameObject?[] styles = new GameObject?[StyleCount];
    public int current;

    /// <summary>Shows style <paramref name="index"/> if the model has it; false when it does not.</summary>
    public bool Select(int index)
    {
        if ((uint)index >= (uint)styles.Length || styles[index] is not { } group) return false;
        for (int i = 0; i < styles.Length; i++) styles[i]?.SetActive(i == index);
        current = index;
        return true;
    }

    /// <summary>The next style the model has, wrapping round.</summary>
    public void Next()
    {
        for (int k = 1; k <= styles.Length; k++)
            if (Select((current + k) % styles.Length)) return;
    }
}
