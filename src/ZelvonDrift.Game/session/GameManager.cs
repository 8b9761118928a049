using ZelvonDrift.Car;
using ZelvonDrift.UI;

namespace ZelvonDrift.Session;

/// <summary>The session controller of a level scene (outline: behaviour to come).</summary>
public class GameManager : MonoBehaviour, ICarSession
{
    public static GameManager? instance;
    public static GameMode GameMode = GameMode.SinglePlayer;
    public static event Action<GameState> OnGameStateChanged = static _ => { };
    public static int gamesPlayedInOneSession;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        instance = null;
        GameMode = GameMode.SinglePlayer;
        OnGameStateChanged = static _ => { };
        gamesPlayedInOneSession = 0;
    }

    public static GameManager? Instance => Object.IsAlive(instance) ? instance : instance = Object.FindObjectOfType<GameManager>();

    public UIEvent OnStartGame = new();
    public UIEvent OnResultsScreen = new();
    public UIEvent OnMultiplayerResultsScreen = new();
    public float timer;
    public float startTimer;
    public float extraTime;
    public float coinsPerScoreRatio = 0.1f;
    public UIElementHoldButton? leftButton;
    public UIElementHoldButton? rightButton;
    public bool x2CashActive;
    public GameState gameState = GameState.PreGame;

    public GameState GameState
    {
        get => gameState;
        set
        {
            gameState = value;
            OnGameStateChanged(value);
        }
    }

    UIElementHoldButton? ICarSession.LeftButton => leftButton;

    UIElementHoldButton? ICarSession.RightButton => rightButton;

    event Action ICarSession.OnStartGame
    {
        add => OnStartGame.AddListener(value);
        remove => OnStartGame.RemoveListener(value);
    }

    public void SetX2CashActive(bool state) => x2CashActive = state;

    public void SetExtraTime(float extraTime) => this.extraTime = extraTime;
}
