/*
 * Shows on a slider what share of the way to the finish line the player has covered. Start reads
 * the level number from the active scene's name and fixes the starting distance as the full
 * length; Update measures against that length each frame.
 */
using System.Globalization;
using Railshot.Platform.Particles;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>The level's distance bar from the player to the finish line, and the level labels.</summary>
public sealed class Progress : Behaviour
{
    public Transform? player;
    public Transform? finishLine;
    public Slider? slider;
    public float maxDistance;
    public string loadedscene = "";
    public GameObject? youWin;
    public GameObject? youLose;
    public GameObject? Next;
    public GameObject? restart;
    public ParticleSystem[] confetti = Array.Empty<ParticleSystem>();
    public Text? currentLevel;
    public Text? nextLevel;
    public int nextLevelx;

    protected override void Start()
    {
        if (player == null) player = GameObject.FindWithTag("Player")?.transform;
        loadedscene = SceneManager.GetActiveScene().name;
        // Scene "7" gives 8; a name that isn't a whole number counts as 0 and gives 1.
        nextLevelx = (int.TryParse(loadedscene, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0) + 1;
        // Needs the player lookup above: with no player or finish line this is 0, and Update
        // leaves the slider alone while it stays so.
        maxDistance = getDistance();
        if (currentLevel != null) currentLevel.text = loadedscene;
        if (nextLevel != null) nextLevel.text = nextLevelx.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (player == null) player = GameObject.FindWithTag("Player")?.transform;
        if (player == null || finishLine == null || maxDistance <= 0f) return;
        float z = player.position.Z;
        // With maxDistance 200 and 50 left, the slider gets 0.75. Beyond the finish line the
        // distance would grow again and pull the bar back, so it holds.
        if (z <= maxDistance && z <= finishLine.position.Z) SetProgress(1f - getDistance() / maxDistance);
    }

    public void SetProgress(float p)
    {
        if (slider != null) slider.value = p;
    }

    public float getDistance()
        => player == null || finishLine == null ? 0f : Vector3.Distance(player.position, finishLine.position);
}
