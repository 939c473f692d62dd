using Engine;
using Engine.UI;

/// <summary>A league progress strip kept for layouts that carry it; it shows nothing yet.</summary>
public class LevelProgression : Component
{
    [TemplateField] public Text? levelText;
    [TemplateField] public Image? filler;
    [TemplateField] public Image? currentLeague;
    [TemplateField] public Image? nextLeague;
    [TemplateField] public List<Image> currentLevelDots = new();
    [TemplateField] protected int _sequenceLength;
    [TemplateField] public float FillOffset;

    public void InitProgression(bool isWin) { }
}
