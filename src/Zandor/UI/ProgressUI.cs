using System.Globalization;
using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>A stage-progress bar between the current and the next stage number.</summary>
public sealed class ProgressUI : Component
{
    public Image barImage = null!;
    public Text currentStageText = null!;
    public Text nextStageText = null!;

    /// <summary>Share of the bar that stands for progress; the rest is always filled.</summary>
    public float barRange = 0.9f;

    public void Initialize(int stageID)
    {
        SceneObject.SetActive(true);
        currentStageText.Value = stageID.ToString(CultureInfo.InvariantCulture);
        nextStageText.Value = (stageID + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void SetBarValue(int currentValue, int allValue) => SetBarValue((float)currentValue, allValue);

    public void SetBarValue(float currentValue, float allValue) =>
        barImage.FillAmount = (1 - barRange) + currentValue / allValue * barRange;
}
