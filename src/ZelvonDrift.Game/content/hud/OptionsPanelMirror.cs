using ZelvonDrift.UI;

namespace ZelvonDrift.Content;

/// <summary>
/// Mirrors the options screen for the right-to-left language: row labels move to the right and align right, the
/// switches move left, and the rows of buttons run right to left. Back again for every other language.
/// </summary>
public sealed class OptionsPanelMirror : LocalizedObject
{
    public List<RectTransform> mirrored = [];
    public List<Text> alignedTexts = [];

    // Where each mirrored rectangle sits in a left-to-right language.
    public List<float> leftToRightX = [];

    /// <summary>Records the left-to-right layout of <paramref name="rt"/>, to be mirrored about the parent's centre.</summary>
    public void Mirror(RectTransform rt)
    {
        mirrored.Add(rt);
        leftToRightX.Add(rt.anchoredPosition.X);
    }

    public override void LanguageChanged()
    {
        var rightToLeft = LocalizationResource.CurrentLanguageIndex == LocalizationResource.RightToLeftLanguageIndex;
        for (var i = 0; i < mirrored.Count && i < leftToRightX.Count; i++)
        {
            var rt = mirrored[i];
            if (!Object.IsAlive(rt)) continue;
            rt.anchoredPosition = rt.anchoredPosition with { X = rightToLeft ? -leftToRightX[i] : leftToRightX[i] };
        }
        foreach (var text in alignedTexts)
        {
            if (Object.IsAlive(text)) text.alignment = rightToLeft ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        }
    }
}
