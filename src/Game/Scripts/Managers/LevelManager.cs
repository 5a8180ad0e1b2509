using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Carries progress from city to city. The cities are its children in play order; the stored level counts
/// the cities conquered, so the child at that index is the last one conquered (or the starting city).
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public const string LevelKey = "LastLevel";
    public const string CityKey = "LastCity";
    public const string DefaultCity = "Arizona";
    public const int GameScene = 1;

    /// <summary>The stored level whose win panel has not paid yet; absent when none is owed.</summary>
    public const string WinOwedKey = "WinOwed";

    /// <summary>The city at the stored level until the next city opens, then that city.</summary>
    public CityControl? currentCity;

    /// <summary>The flag whose attack zone opened the city being fought.</summary>
    public Flag? currentFlag;

    /// <summary>Set when a city opens, cleared at the win.</summary>
    public bool isOpenNew;

    /// <summary>Gold paid for a conquest, indexed by the stored level after the completion.</summary>
    public int[] levelWinCoins = [];

    /// <summary>Cities conquered: reads and writes "LastLevel" directly; a negative stored level counts as none.</summary>
    public int Level
    {
        get => StoredValue.Int(LevelKey, 0, min: 0);
        set => GameServices.Preferences.SetInt(LevelKey, value);
    }

    /// <summary>Whether the last city is conquered: the game is won.</summary>
    public bool IsLastCity => Level >= Transform.ChildCount - 1;

    /// <summary>
    /// Whether the conquest stored last has not been paid by its win panel: the game ended between the flag and
    /// the panel (on the base's trip), so the next start owes that panel. Never for the last city, whose
    /// conquest ends the game.
    /// </summary>
    public bool IsWinOwed => Level > 0 && !IsLastCity && StoredValue.Int(WinOwedKey, 0, min: 0) == Level;

    /// <summary>The win panel has paid the conquest stored last.</summary>
    public void WinPaid() => GameServices.Preferences.DeleteKey(WinOwedKey);

    /// <summary>How many places the city (by its index among the cities) lies past the current one; negative behind it.</summary>
    public int CitiesAhead(int city) => city - Level;

    /// <summary>The city at the stored level: the last one conquered, or the starting city.</summary>
    public bool IsCurrent(int city) => city == Level;

    /// <summary>A city conquered before the current one.</summary>
    public bool IsBehind(int city) => city < Level;

    /// <summary>A city opened and taken in a fight, this load or an earlier one; the starting city never is.</summary>
    public bool IsConquered(int city) => city > 0 && city <= Level;

    /// <summary>The city to be opened and fought next.</summary>
    public bool IsNext(int city) => city == Level + 1;

    /// <summary>The stored city name in upper case (the suffix of analytics events).</summary>
    public static string GetCurrentCityName() =>
        GameServices.Preferences.GetString(CityKey, DefaultCity).ToUpperInvariant();

    public void SetCurrentCityName(string cityName) => GameServices.Preferences.SetString(CityKey, cityName);

    /// <summary>Binds the city at the stored level, retrying every 0.1 s until its content is loaded.</summary>
    public void SetCurrentCity()
    {
        var child = Transform.GetChild(Level);
        var city = child.GetComponent<CityControl>();
        if (city is null)
        {
            Invoke(nameof(SetCurrentCity), 0.1f);
            return;
        }

        currentCity = city;
        SetCurrentCityName(child.GameObject.Name);
    }

    /// <summary>Listener of the win: the city being fought is no longer new.</summary>
    public void SetState() => isOpenNew = false;

    /// <summary>
    /// Opens the next city; completes once <see cref="EventManager.OnStartNextLevel"/> was raised, which happens
    /// only after unused assets are unloaded, on a later frame. A failing step ends the task with its failure.
    /// </summary>
    public async Task StartNextLevel()
    {
        try
        {
            currentCity = Transform.GetChild(Level + 1).GetComponent<CityControl>()
                ?? throw new InvalidOperationException($"City {Level + 1} of '{Name}' has no content to open.");
            currentCity.EnabledTheCity();
            SetCurrentCityName(currentCity.GameObject.Name);
            FirebaseManager.CityStateEvent("Start_Level_" + GetCurrentCityName(), currentCity.GameObject.Name);
            isOpenNew = true;
            await World.Resources.UnloadUnusedAssets();
            EventManager.OnStartNextLevel.Invoke();
        }
        catch (Exception exception)
        {
            // The awaiting attack zone gets the failure; the log says what it was.
            Log.Error($"Opening the next city failed: {exception.Message}");
            throw;
        }
    }

    /// <summary>Completes the current city and raises the stored level.</summary>
    public void CompletedLevel()
    {
        var city = currentCity ?? throw new InvalidOperationException("No city is being fought.");
        city.CompletedCity();
        FirebaseManager.CityStateEvent("Completed_Level_" + GetCurrentCityName(), city.GameObject.Name);

        // The panel is owed first: a quit between the two writes then owes a level that was never stored, which
        // counts as nothing, rather than storing a conquest whose gold is lost.
        GameServices.Preferences.SetInt(WinOwedKey, Level + 1);
        Level++;
        EventManager.OnCompleteLevel.Invoke();
        AdjustManager.LevelCompletedEvent();
    }

    /// <summary>Wipes the stored progress and loads the game scene again.</summary>
    public void ResetGame()
    {
        StoredProgress.Wipe(GameServices.Preferences);
        World.Scenes.LoadSceneAsync(GameScene);
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        if (!IsLastCity)
        {
            EventManager.OnWin.AddListener(SetState); // kept until the bus is cleared when this manager goes
            Invoke(nameof(SetCurrentCity), 0.1f);
            return;
        }

        FirebaseManager.SendEvent("Game_Completed", "1");
        ResetGame();
    }

    protected override void OnDisable() => EventManager.RemoveAllListeners();
}
