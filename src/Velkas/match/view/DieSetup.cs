using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>
/// Paints a die from the shared costume texture by rewriting its mesh's texture coordinates: body, pips and faces
/// take the cells of the costume (see <see cref="DieMeshes"/> for the layout), and a hidden die shows blank faces
/// in its body colour. Six costumes also carry an effect object.
/// </summary>
public partial class DieSetup : Component
{
    public const int COSTUMES = 57;

    public bool isHidden = true;
    public int reloadCostumeIndex = -1;
    public DieType type = DieType.FACE_ONE;
    public int _gridIndex = -1;
    public MeshRenderer? mRender;
    public Vector2[] _uvs = [];
    private Mesh? ownMesh;

    public Template? dieSparklesEffectTemplate, dieFrostSmokeEffectTemplate, dieShineEffectTemplate,
        dieHalloweenEffectTemplate, dieDiamondEffectTemplate, dieFireEffectTemplate;

    public GameObject? sparklesEffect;
    public int _gridDieEffect = -1;

    protected override void Start()
    {
        // a die painted before its first frame (a roll that started with the scene) keeps its paint
        if (_gridIndex < 0) updateUV(isHidden);
    }

    // a copied die shares its original's mesh until it paints one of its own
    protected override void OnCloned() => ownMesh = null;

    public void RefreshMeshFromCostume(bool setAsHidden) => updateUV(setAsHidden);

    public void updateUV(bool setAsHidden)
    {
        mRender ??= GameObject.GetComponent<MeshRenderer>();
        if (mRender is null) return;
        _gridIndex = reloadCostumeIndex;
        if (_gridIndex is < 0 or >= COSTUMES)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Invalid gridIndex {0}", _gridIndex));
            return;
        }
        costumeCell(_gridIndex, out var kind, out int cell);
        type = kind;
        var source = kind == DieType.ALL_FACES ? DieMeshes.dice_all_mesh : DieMeshes.dice_one_mesh;
        _uvs = source.UV;
        if (updateUV(_uvs, _gridIndex, setAsHidden) is not { } result) return;
        if (!result.mapping.fillKnown) Log.Error("gridIndex is higher than fill list");
        var mapped = result.uvs;
        // the costume layout counts v upward; the engine samples textures from the top row down
        for (int i = 0; i < mapped.Length; i++) mapped[i] = new Vector2(mapped[i].X, 1f - mapped[i].Y);
        // the die's own copy takes the new texture points, so the window sends only those again; a new mesh each
        // time would upload the whole die once more and keep every earlier upload until the window closes
        if (ownMesh is not null && mRender.SharedMesh == ownMesh && ownMesh.Vertices == source.Vertices) ownMesh.UV = mapped;
        else mRender.SharedMesh = ownMesh = new Mesh(source.Vertices, source.Normals, mapped, source.Triangles, source.Name);
        // a hidden die's pips take the colour of the face under them: they are left out
        ownMesh.DrawnTriangles = setAsHidden && source == DieMeshes.dice_one_mesh ? DieMeshes.dice_one_body_triangles : source.Triangles.Length / 3;
        refreshEffect(cell);
    }

    private void refreshEffect(int cell)
    {
        if (sparklesEffect is not null && _gridDieEffect != cell)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "REMOVE dice effect {0} != {1}", _gridDieEffect, cell));
            Destroy(sparklesEffect);
            sparklesEffect = null;
        }
        if (sparklesEffect is not null) return;
        var template = effectForCell(cell) switch
        {
            DieEffect.Sparkles => dieSparklesEffectTemplate,
            DieEffect.FrostSmoke => dieFrostSmokeEffectTemplate,
            DieEffect.Shine => dieShineEffectTemplate,
            DieEffect.Halloween => dieHalloweenEffectTemplate,
            DieEffect.Diamond => dieDiamondEffectTemplate,
            DieEffect.Fire => dieFireEffectTemplate,
            _ => null,
        };
        if (template is null) return;
        sparklesEffect = template.Instantiate(Transform);
        _gridDieEffect = cell;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CREATE dice effect {0} => {1}", cell, template.Name));
    }
}
