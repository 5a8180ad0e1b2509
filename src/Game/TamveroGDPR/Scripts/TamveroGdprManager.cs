using Conquest.Engine;
using Conquest.Game;
using TamveroStudio.TamveroLibs.Utilities;

namespace TamveroStudio.TamveroLibs.GDPR;

/// <summary>
/// The consent flow: updates the consent information, lets the consent service show its form where one is
/// required, and triggers the ad start-up at most once per run, when ads may be requested or consent cannot be
/// asked. Callbacks that wait for that moment join through <see cref="SubscribeOnInitialize"/>. The manager
/// lives on a persistent object, so a second game scene repeats only the consent update. It also says which
/// privacy screen applies (<see cref="GdprType"/>) and opens it: the consent service's privacy options form, or
/// the game's own do-not-sell screen (<see cref="customGdpr"/>) for a player whose consent is not required but
/// who is in a US state with a privacy law of its own.
/// </summary>
/// <remarks>
/// The consent service may answer on any thread. The answer only logs, reads the service and sets the two
/// flags; what touches the scene, the store or the ad service (the start-up and the waiting callbacks) goes
/// through the <see cref="ThreadDispatcher"/>. The statics belong to the run of the live manager: a manager
/// found or made for a new world (a new run) starts them afresh, and a queued start-up whose manager is gone
/// with its world does nothing. Code that subscribes makes sure the manager exists first (<see cref="Instance"/>).
/// A manager placed in a scene registers itself and is kept across loads at its creation; one that finds a
/// live manager of the same run (the loading scene loaded again) destroys its own object.
/// </remarks>
public sealed class TamveroGdprManager : Component
{
    public const string ObjectName = "TamveroGdprManager";
    public const string DO_NOT_SELL_KEY = StoredKeys.DoNotSellKey;
    public const string LogPrefix = "CMPLOG : ";

    private static TamveroGdprManager? _instance;
    private static List<Action> _onInitialized = [];
    private static volatile bool _isInitialized;
    private static bool? _isDoNotSell;
    private static string _testDeviceHashedId = string.Empty;

    /// <summary>The game's own privacy screen; none on a manager made by code.</summary>
    public CustomGdpr? customGdpr;

    private volatile bool _isInitAdManagerCalled;
    private Action? _initAdManager;
    private Log? _log;
    private IConsent? _consent;

    /// <summary>The live manager: the registered one, else one found in the loaded scenes, else a new object; kept across loads.</summary>
    public static TamveroGdprManager Instance
    {
        get
        {
            if (GameServices.Live(_instance) is { } live)
            {
                return live;
            }

            var world = GameServices.World;
            var manager = world.Scenes.FindObjectOfType<TamveroGdprManager>()
                ?? world.CreateObject(ObjectName).AddComponent<TamveroGdprManager>();
            Register(manager);
            world.KeepAcrossLoads(manager.GameObject);
            return manager;
        }
    }

    /// <summary>The do-not-sell choice, read once per run from the store and cached; a change is stored at once.</summary>
    public static bool IsDoNotSell
    {
        get => _isDoNotSell ??= GameServices.Preferences.GetInt(DO_NOT_SELL_KEY) == 1;
        set
        {
            if (_isDoNotSell == value)
            {
                return;
            }

            _isDoNotSell = value;
            GameServices.Preferences.SetInt(DO_NOT_SELL_KEY, value ? 1 : 0);
        }
    }

    /// <summary>
    /// The privacy screen that applies now: the service's form where consent was obtained; the own screen where
    /// consent is not required and the player is in the custom region (only then is the region asked); else none.
    /// </summary>
    public static TamveroGdprType GdprType => GameServices.World.Platform.Consent.Status switch
    {
        ConsentStatus.Obtained => TamveroGdprType.Default,
        ConsentStatus.NotRequired when TamveroGdprUtilities.IsCustomGdprRegion => TamveroGdprType.Custom,
        _ => TamveroGdprType.None,
    };

    /// <summary>The hashed identifier of the test device sent with every consent request: a setting of the content.</summary>
    public static void SetTestDeviceHashedId(string id) => _testDeviceHashedId = id ?? throw new ArgumentNullException(nameof(id));

    /// <summary>Runs <paramref name="onInitialized"/> at the ad start-up, or at once when that has passed.</summary>
    public static void SubscribeOnInitialize(Action? onInitialized)
    {
        if (!_isInitialized)
        {
            if (onInitialized is not null)
            {
                _onInitialized.Add(onInitialized);
            }

            return;
        }

        onInitialized?.Invoke();
    }

    /// <summary>Shows the consent service's privacy options form, loading a consent form first when none is at hand.</summary>
    public static void ShowPrivacyOptionsForm()
    {
        var world = GameServices.World;
        var consent = world.Platform.Consent;
        if (consent.IsConsentFormAvailable)
        {
            ShowOptions(world, consent);
            return;
        }

        consent.LoadConsentForm(error =>
        {
            if (error is not null)
            {
                world.Log.Warning("Loading consent form with error: " + error.Message);
                return;
            }

            ShowOptions(world, consent);
        });
    }

    /// <summary>Opens the game's own privacy screen when the manager has one.</summary>
    public static void OpenCustomGdpr() => LiveScreen()?.Open();

    /// <summary>Closes the game's own privacy screen when the manager has one.</summary>
    public static void CloseCustomGdpr() => LiveScreen()?.Close();

    /// <summary>Runs the consent flow; <paramref name="initAdManager"/> is the ad start-up.</summary>
    public void Init(Action initAdManager)
    {
        Write("2");
        _initAdManager = initAdManager;
        _consent = World.Platform.Consent;
        var request = new ConsentRequestParameters(
            TagForUnderAgeOfConsent: false,
            DebugGeography.NotEea,
            _testDeviceHashedId.Length > 0 ? [_testDeviceHashedId] : []);
        Write("3");
        Consent.RequestConsentInfoUpdate(request, OnConsentInfoUpdated);
        CloseCustomGdpr();
    }

    /// <summary>The consent service's answer to the update, on whatever thread it answers.</summary>
    public void OnConsentInfoUpdated(ConsentError? error)
    {
        Write("4");
        if (error is not null)
        {
            Write("5");
            Write(error.ToString());
            Write(error.Message);
            InitAdManager();
            return;
        }

        Write("ConsentFormÖncesi");
        Consent.LoadAndShowConsentFormIfRequired(OnConsentFormDismissed);
        if (Consent.CanRequestAds)
        {
            InitAdManager();
        }
    }

    /// <summary>The one-shot trigger of the ad start-up.</summary>
    public void InitAdManager()
    {
        if (_isInitAdManagerCalled)
        {
            return;
        }

        _isInitAdManagerCalled = true;
        _isInitialized = true;
        ThreadDispatcher.AddAction(() =>
        {
            if (this.IsAlive())
            {
                _initAdManager?.Invoke();
            }
        });
        ThreadDispatcher.AddAction(RunWaitingCallbacks);
    }

    protected override void Awake()
    {
        if (!ReferenceEquals(_instance, this) && GameServices.Live(_instance) is not null)
        {
            Destroy(GameObject);
            return;
        }

        Register(this);
        World.KeepAcrossLoads(GameObject);
    }

    private static CustomGdpr? LiveScreen() =>
        GameServices.Live(_instance) is { customGdpr: { } screen } && screen.IsAlive() ? screen : null;

    private static void ShowOptions(World world, IConsent consent) => consent.ShowPrivacyOptionsForm(error =>
    {
        if (error is not null)
        {
            world.Log.Warning("Show privacy options form with error: " + error.Message);
        }
    });

    /// <summary>A new run's manager: the statics of an earlier run's manager are dropped.</summary>
    private static void Register(TamveroGdprManager manager)
    {
        if (ReferenceEquals(_instance, manager))
        {
            return;
        }

        if (_instance is not null)
        {
            _onInitialized = [];
            _isInitialized = false;
            _isDoNotSell = null;
        }

        _instance = manager;
        manager._log = manager.World.Log;
    }

    /// <summary>The service of the flow's run, taken on the main thread as it starts, for the answers on other threads.</summary>
    private IConsent Consent => _consent ?? throw new InvalidOperationException("The consent flow has not started.");

    private void OnConsentFormDismissed(ConsentError? error)
    {
        if (error is not null)
        {
            Write("FormEror");
            InitAdManager();
            return;
        }

        Write("FormErorSonrası");
        if (Consent.CanRequestAds)
        {
            Write("CanRequestAds");
            InitAdManager();
        }
    }

    private void RunWaitingCallbacks()
    {
        if (!this.IsAlive())
        {
            return;
        }

        var waiting = _onInitialized;
        _onInitialized = [];
        foreach (var callback in waiting)
        {
            callback();
        }
    }

    private void Write(string line) => _log?.Info(LogPrefix + line);
}
