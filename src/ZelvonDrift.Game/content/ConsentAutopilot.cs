using ZelvonDrift.Services;

namespace ZelvonDrift.Content;

/// <summary>Answers the consent notice in an autopilot run: reads it for a moment, then taps continue.</summary>
public class ConsentAutopilot : MonoBehaviour
{
    public float readTime = 0.5f;

    private readonly AutopilotPointer pointer = new();
    private float shownFor;

    protected override void Update()
    {
        if (Input.Source is not ScriptedInput input || GetComponent<DGPRPanel>() is not { IsShown: true } consent) return;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor < readTime) return;
        if (GameObject.Find(StartupScreens.ContinueButtonName) is { transform: RectTransform next }) pointer.Click(input, next);
    }
}
