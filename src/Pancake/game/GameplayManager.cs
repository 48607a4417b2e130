using System.Globalization;
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Game;

/// <summary>
/// The controller of one single-player game: mode, level timer, score, combo, misses, pause,
/// retry and the keep-or-clear choice at a level end.
/// </summary>
public sealed partial class GameplayManager : Component, ICreated, IStarted, IUpdate
{
    private static readonly InstanceSlot<GameplayManager> Slot = new();

    /// <summary>The game controller of the current scene; a destroyed one counts as none.</summary>
    public static GameplayManager? Instance => Slot.Current;

    public CameraController cameraController = null!;
    public GameUIManager gameUIManager = null!;
    public LifeManager lifeManager = null!;
    public ChefComponent chefComponent = null!;
    public bool ZorvicMode;
    public float Timer;
    public int score;
    public int multiplier = 1;
    public bool IsPlaying;
    public bool singleThrow;
    public int ErrorsCount;
    public int level = 1;
    public int retryCount = 3;
    public float timeScale;
    public Vector3 targetScale;
    private bool hasReset;
    public bool ending;
    public bool firstTime;
    public int firstCombo;
    public int combo;
    public int stackCount;
    public int classicCount;
    public int zorvicCount;
    public Transform Plate = null!;
    /// <summary>Off in the two-player kitchen, whose games are no CLASSIC or ZORVIC plays.</summary>
    public bool countsPlays = true;
    public UiSlider? GravitySlider;
    public UiText? sliderText;
    public UiSlider? TimeSlider;
    public UiText? timeText;
    public UiText? HighscoreID;
    public CoinsManager cm = null!;

    private ISettingsStore Settings => Engine.Settings;
    private Transform StackContainer => Plate.GetChild(0);
    private PlayerController? PlateControl => Plate.SceneObject.GetComponent<PlayerController>();

    public void OnCreated()
    {
        if (!Slot.TryClaim(this)) Engine.Destroy(SceneObject);

        gameUIManager.highScoreText.Text = Settings.GetInt("HighscoreID").ToString(CultureInfo.InvariantCulture);
        if (PlayerData.Instance is { } data)
        {
            gameUIManager.LevelText.Text = "Level " + data.currentLevel.ToString(CultureInfo.InvariantCulture);
            Engine.Time.Scale = data.timeSpeed;
        }
    }

    public void OnStart()
    {
        if (!countsPlays) return;
        if (ZorvicMode) zorvicCount = CountPlay("ZORVIC", AchievementTable.ZorvicPlays);
        else classicCount = CountPlay("CLASSIC", AchievementTable.ClassicPlays);
    }

    /// <summary>Counts one start of this mode; the counts of the mode's achievement steps unlock them.</summary>
    private int CountPlay(string key, AchievementGroup achievement)
    {
        var n = Settings.GetInt(key) + 1;
        Settings.SetInt(key, n);
        achievement.Unlock(Settings, n);
        return n;
    }

    public void Single(bool i) => singleThrow = i;
}
