using ZelvonDrift.Content;
using ZelvonDrift.UI;

namespace ZelvonDrift.Session;

/// <summary>
/// Pauses a run with Esc (or the pause key the player bound, see <see cref="KeyBindings"/>) or a gamepad's start button: the session's state becomes <see cref="GameState.Paused"/>,
/// the world stops (time scale 0) and falls silent, and the pause panel offers resume, restart and quit. Resuming
/// (the panel, Esc or start again) puts back the state, time scale and physics step that were in force.
/// Only a run in play or with its tyres popped pauses: the powerup offer and the results run on real time.
/// </summary>
public class PauseMenu : MonoBehaviour
{
    /// <summary>The pause key until the player binds another; Escape pauses whatever is bound.</summary>
    public const string PauseKey = "escape";

    public GameManager? manager;
    public GameObject? pausePanel;
    public UIEvent OnPaused = new();
    public UIEvent OnResumed = new();
    public bool isPaused;
    public GameState pausedState;
    public float pausedTimeScale = 1f;
    public float pausedFixedDeltaTime = GameManager.FixedStep;

    private GameManager? Session => Object.IsAlive(manager) ? manager : manager = GameManager.Instance;

    /// <summary>Whether the run is in a state that pauses.</summary>
    public bool CanPause => !isPaused && Session is { } session && session.GameState is GameState.InGame or GameState.PoppedTires;

    protected override void Update()
    {
        if (!PausePressed()) return;
        if (isPaused) Resume();
        else Pause();
    }

    /// <summary>Stops the run where it is; does nothing outside play or when already paused.</summary>
    public void Pause()
    {
        if (!CanPause) return;
        var session = Session!;
        isPaused = true;
        pausedState = session.gameState;
        pausedTimeScale = Time.timeScale;
        pausedFixedDeltaTime = Time.fixedDeltaTime;
        // Set past the state event: its listeners start ghost playback on InGame and must not hear the run start twice.
        session.gameState = GameState.Paused;
        Time.timeScale = 0f;
        AudioListener.pause = true;
        pausePanel?.SetActive(true);
        OnPaused.Invoke();
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        if (Session is { } session && session.gameState == GameState.Paused) session.gameState = pausedState;
        Time.timeScale = pausedTimeScale;
        Time.fixedDeltaTime = pausedFixedDeltaTime;
        AudioListener.pause = false;
        pausePanel?.SetActive(false);
        OnResumed.Invoke();
    }

    public void BUTTON_Resume() => Resume();

    /// <summary>Plays the level again from the start.</summary>
    public void BUTTON_Restart()
    {
        var scene = SceneManager.GetActiveScene();
        Leave();
        if (scene.buildIndex >= 0) SceneManager.LoadScene(scene.buildIndex);
        else SceneManager.LoadScene(scene.name);
    }

    public void BUTTON_QuitToMenu()
    {
        Leave();
        SceneManager.LoadScene(GameScenes.MenuBuildIndex);
    }

    protected override void OnDestroy()
    {
        // A scene torn down while paused must not leave the next one frozen and silent.
        if (isPaused) Leave();
    }

    private void Leave()
    {
        isPaused = false;
        Time.timeScale = 1f;
        Time.fixedDeltaTime = GameManager.FixedStep;
        AudioListener.pause = false;
    }

    private static bool PausePressed() => KeyBindings.GetDown(KeyBindings.Pause);
}
