namespace ZelvonDrift.Content;

/// <summary>Loads the next build scene once its time in the preload scene is up.</summary>
public class PreloadTimer : MonoBehaviour
{
    public float seconds = 1f;
    public int nextBuildIndex = PreloadScene.NextBuildIndex;

    private bool loading;
    private float elapsed;

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (loading || elapsed < seconds) return;
        loading = true;
        SceneManager.LoadScene(nextBuildIndex);
    }
}
