/*
 * Shows a reward item as a 3D model on a separate stage, whose texture feeds the window's picture,
 * and turns the player's answer into a RewardStatus for its owner. LevelRewardSection calls
 * SetItem and SetCallback, then shows the window, and closes it once the answer has come. The
 * stage is created in OnInit and destroyed on closing, together with the previewer placed under
 * it.
 */
using Engine;
using Engine.UI;
using Zentrova.Autogen;

/// <summary>The popup that offers the level reward item of a full bar for a rewarded advert.</summary>
public class ItemRewardWindow : ParameterlessWindow
{
    public const string PreviewContainerPath = "UI/ItemPreviews/ItemPreviewContainer";
    public const string PreviewImageName = "PreviewImage";
    public const string TakeText = "Get it";

    [TemplateField] protected RewardButtonsSection? _rewardButtonsSection;
    SceneObject? _itemPreviewContainer;
    BaseItemPreviewer? _itemPreviewer;
    RewardWindowResult? _callback;

    public override bool NeedShowBackground => true;
    public override bool CanBeClosedByBackground => false;

    public BaseItemPreviewer? Previewer => _itemPreviewer;

    protected override void OnInit()
    {
        _rewardButtonsSection?.SetCallback(OnRewardResult);
        // No advert stands between the player and the item: the request is granted at once.
        _rewardButtonsSection?.SetTakeText(TakeText);
        _itemPreviewContainer = Assets.Create<SceneObject>(PreviewContainerPath);
        OnClose += DestroyPreviewContainer;
        var image = Transform.FindRecursive(PreviewImageName)?.SceneObject.GetComponent<RawImage>();
        var stage = _itemPreviewContainer.GetComponent<ItemPreviewContainer>();
        // Without the picture or the stage component the window still works, only with no item
        // image.
        if (image is not null && stage is not null) image.RenderTexture = stage.Texture;
    }

    void DestroyPreviewContainer(Window _)
    {
        if (_itemPreviewContainer.IsAlive()) Destroy(_itemPreviewContainer!);
        // With the field cleared, another close finds nothing left to destroy.
        _itemPreviewContainer = null;
    }

    public void SetItem(ConfLevelRewardItem rewardItem)
    {
        // The previewer is chosen once, by the first item's type, and then reused. Later items
        // must suit it: a SkinItemPreviewer accepts only skin configs.
        if (_itemPreviewer is null)
        {
            _itemPreviewer = FactorySectionItemPreview.CreateItemPreview(rewardItem.itemType);
            if (_itemPreviewContainer is not null)
            {
                _itemPreviewer.Transform.SetParent(_itemPreviewContainer.Transform, false);
                // The preview camera draws only its stage's layer.
                _itemPreviewer.SceneObject.Layer = _itemPreviewContainer.Layer;
            }
        }
        // Has to follow the layer change above, because the previewer copies its own layer onto
        // each model it loads.
        _itemPreviewer.ChangeItem(rewardItem.item, false);
    }

    public void SetCallback(RewardWindowResult callback) => _callback = callback;

    public void OnRewardResult(EnumRewardResult result)
    {
        switch (result)
        {
            case EnumRewardResult.NEED_REWARD:
                _callback?.Invoke(RewardStatus.PlayerNeedsReward);
                break;
            case EnumRewardResult.SKIP:
                _callback?.Invoke(RewardStatus.PlayerRefused);
                break;
            case EnumRewardResult.FAIL:
                // The owner is not told of a failure; the offer starts again, and
                // LevelRewardSection goes on waiting for a take or a skip.
                _rewardButtonsSection?.Begin();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(result));
        }
    }
}
