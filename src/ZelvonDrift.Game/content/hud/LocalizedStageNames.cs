using ZelvonDrift.Scoring;
using ZelvonDrift.UI;

namespace ZelvonDrift.Content.Hud;

/// <summary>
/// Gives the score display its drift stage names in the current language (and its font), again whenever the
/// player switches language; a stage name on screen is swapped for the new one at once.
/// </summary>
public class LocalizedStageNames : LocalizedObject
{
    public ScoresUIManager? display;
    public StringLocalized[] names = [];

    public override void LanguageChanged()
    {
        if (!Object.IsAlive(display)) return;
        var old = display.stages ?? [];
        var shown = Object.IsAlive(display.liveStageText) ? Array.IndexOf(old, display.liveStageText.text) : -1;
        var stages = new string[names.Length];
        for (var i = 0; i < names.Length; i++) stages[i] = names[i]?.ToString() ?? "";
        display.stages = stages;
        if (!Object.IsAlive(display.liveStageText)) return;
        var language = LocalizationResource.GetCurrentLanguage();
        display.liveStageText.font = language.font;
        display.liveStageText.lineSpacing = language.lineSpacing;
        if (shown >= 0 && shown < stages.Length) display.liveStageText.text = stages[shown];
    }
}
