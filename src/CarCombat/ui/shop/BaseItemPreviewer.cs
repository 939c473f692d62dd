/*
 * Loads an item's model from its preview path and places it under the previewer in place of the
 * one before. FactorySectionItemPreview picks the previewer by shop type; the caller sets its
 * parent and layer and then calls ChangeItem, which the subclasses pass on to ReplaceModel. The
 * layer is copied to a model only when it is loaded, so it must be set before ChangeItem. Show and
 * Hide switch the current model, not the previewer itself.
 */
using Engine;
using Engine.Rendering;
using Zentrova.Autogen;

/// <summary>Shows one shop item as a 3D model under itself; a shaded model stands for an item the player can buy.</summary>
public abstract class BaseItemPreviewer : Component
{
    public const string ShadeMaterialPath = "Market/shop_shade";

    protected Material? _shadeMaterial;
    protected SceneObject? _previewObject;

    internal SceneObject? PreviewObject => _previewObject;

    protected override void OnWake() => _shadeMaterial = Assets.Load<Material>(ShadeMaterialPath);

    public abstract void ChangeItem(ConfBaseShopItem itemConf, bool needShade);

    public virtual void Show(bool skipAnimation)
    {
        if (_previewObject.IsAlive()) _previewObject!.SetActive(true);
    }

    public virtual void Hide(bool skipAnimation)
    {
        if (_previewObject.IsAlive()) _previewObject!.SetActive(false);
    }

    protected void ReplaceModel(string previewPath, bool needShade)
    {
        if (_previewObject.IsAlive()) Destroy(_previewObject);
        // Cleared before the load, so that a failed load leaves no reference to the destroyed
        // model.
        _previewObject = null;
        var model = Assets.Create<SceneObject>(previewPath);
        model.Transform.SetParent(Transform, false);
        model.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        SetLayerRecursive(model.Transform, SceneObject.Layer);
        _previewObject = model;
        if (needShade) Shade(model);
    }

    void Shade(SceneObject model)
    {
        foreach (var renderer in model.GetComponentsInChildren<Renderer>(true))
        {
            // Fills each material slot so that no part keeps its own look: a renderer with three
            // materials gets the shade three times, one with none gets it once.
            var materials = new Material[Math.Max(1, renderer.Materials.Length)];
            Array.Fill(materials, _shadeMaterial);
            renderer.Materials = materials;
        }
    }

    // The preview camera sees only the previewer's layer.
    static void SetLayerRecursive(Transform t, int layer)
    {
        // A layer belongs to a single object and is not inherited by its children, so the whole
        // tree is walked.
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayerRecursive(t.GetChild(i), layer);
    }
}

/// <summary>Previews any shop item, consumables included.</summary>
public class ConsumableItemPreviewer : BaseItemPreviewer
{
    ConfBaseShopItem? _itemConf;

    public override void ChangeItem(ConfBaseShopItem itemConf, bool needShade)
    {
        _itemConf = itemConf;
        ReplaceModel(itemConf.previewPath, needShade);
    }
}

/// <summary>Previews car skins.</summary>
public class SkinItemPreviewer : BaseItemPreviewer
{
    ConfSkinShopItem? _itemConf;

    public override void ChangeItem(ConfBaseShopItem itemConf, bool needShade)
    {
        // A config of another type fails here or at the cast, in both cases before ReplaceModel
        // destroys the model on show.
        Error.Verify(itemConf is ConfSkinShopItem, "SkinShopItemPreviewer: invalid type for item config " + itemConf.GetType().Name);
        _itemConf = (ConfSkinShopItem)itemConf;
        ReplaceModel(itemConf.previewPath, needShade);
    }
}

/// <summary>Makes the previewer that suits a shop's items.</summary>
public static class FactorySectionItemPreview
{
    /// <summary>
    /// Each call makes a new object without a parent. The caller places it and sees to its end:
    /// BaseMarketSectionUI destroys it in Close, ItemRewardWindow along with its stage. A shop type
    /// with no previewer throws.
    /// </summary>
    public static BaseItemPreviewer CreateItemPreview(EnumShopType shopType) => shopType switch
    {
        EnumShopType.CONSUMABLE => new SceneObject("ConsumablePreview").AddComponent<ConsumableItemPreviewer>(),
        EnumShopType.SKIN => new SceneObject("SkinPreview").AddComponent<SkinItemPreviewer>(),
        _ => throw new Exception("Doesn't have item preview for shop type " + shopType),
    };
}
