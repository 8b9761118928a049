using ZelvonDrift.Scoring;

namespace ZelvonDrift.Content;

/// <summary>Outline (built by the scoring work): the player's drift display under a screen canvas.</summary>
public static class ScoresHud
{
    public static ScoresUIManager Build(RectTransform canvasRoot)
    {
        var go = new GameObject("Scores UI", typeof(RectTransform));
        go.transform.SetParent(canvasRoot, false);
        var ui = go.AddComponent<ScoresUIManager>();
        ui.stages = ["DRIFT"];
        return ui;
    }
}
