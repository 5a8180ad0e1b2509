using System.Text.Json;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The game's data assets, read from the JSON files of the content's Data folder and checked as they are read:
/// a missing or malformed file, a missing field, an empty table, a value of the wrong type or outside the range
/// that play can take stops start-up with one message naming the file, the row and the field. Each range is
/// written beside its field below. Loaded once per run; every scene shares them.
/// </summary>
public sealed class GameAssets
{
    public const string PlayerFile = "player.json";
    public const string BaseFile = "base.json";
    public const string GunsFile = "guns.json";
    public const string TurretsFile = "turrets.json";
    public const string EnemiesFile = "enemies.json";
    public const string InputFile = "input.json";
    public const string LocalesFile = "locales.json";
    public const string PlatformFile = "platform.json";
    public const string AlliesFile = "allies.json";

    /// <summary>The fastest a character row may make the soldier, in the units of its table.</summary>
    public const float MaxPlayerSpeed = 12f;

    /// <summary>The most the input data may scale the joystick's direction by.</summary>
    public const float MaxInputSpeed = 0.05f;

    /// <summary>The most rank points one kill may give.</summary>
    public const float MaxRankPerKill = 1000f;

    private GameAssets(PlayerData player, BaseData home, List<GunData> guns, List<TurretData> turrets, List<EnemyData> enemies, InputData input, FontData fonts)
    {
        Player = player;
        Base = home;
        Guns = guns;
        Turrets = turrets;
        Enemies = enemies;
        Input = input;
        Fonts = fonts;
    }

    /// <summary>Where the content's data files are next to the running program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Data");

    public PlayerData Player { get; }

    public BaseData Base { get; }

    public IReadOnlyList<GunData> Guns { get; }

    public IReadOnlyList<TurretData> Turrets { get; }

    public IReadOnlyList<EnemyData> Enemies { get; }

    public InputData Input { get; }

    /// <summary>The font of each locale, in the order of <see cref="Locales"/> (locales.json).</summary>
    public FontData Fonts { get; }

    /// <summary>The languages the game is shown in, in the order the settings step through and store them (locales.json).</summary>
    public required IReadOnlyList<LocaleRow> Locales { get; init; }

    public required PlatformSettings Platform { get; init; }

    /// <summary>The natives' level tables (allies.json).</summary>
    public required IReadOnlyList<PlayerData> Natives { get; init; }

    /// <summary>The natives' guns (allies.json): apart from <see cref="Guns"/>, so neither the soldier's gun holder nor the weapons panel shows them.</summary>
    public required IReadOnlyList<GunData> AllyGuns { get; init; }

    /// <summary>The gun named <paramref name="name"/>; <paramref name="askedBy"/> says who needs it, for the error.</summary>
    public GunData Gun(string name, string askedBy = "the content") => Find(Guns, GunsFile, name, askedBy);

    public TurretData Turret(string name, string askedBy = "the content") => Find(Turrets, TurretsFile, name, askedBy);

    public EnemyData Enemy(string name, string askedBy = "the content") => Find(Enemies, EnemiesFile, name, askedBy);

    public PlayerData Native(string name, string askedBy = "the content") => Find(Natives, AlliesFile, name, askedBy);

    public GunData AllyGun(string name, string askedBy = "the content") => Find(AllyGuns, AlliesFile, name, askedBy);

    /// <summary>Reads and checks every data file in <paramref name="directory"/>.</summary>
    public static GameAssets Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var player = From(PlayerFile, () => ReadPlayer(Single(directory, PlayerFile)));
        var home = From(BaseFile, () => ReadBase(Single(directory, BaseFile)));
        var guns = From(GunsFile, () => Many(directory, GunsFile, "guns").Select(ReadGun).ToList());
        var turrets = From(TurretsFile, () => Many(directory, TurretsFile, "turrets").Select(ReadTurret).ToList());
        var enemies = From(EnemiesFile, () => Many(directory, EnemiesFile, "enemies").Select(ReadEnemy).ToList());
        var input = From(InputFile, () => ReadInput(Single(directory, InputFile)));
        var (locales, fonts) = From(LocalesFile, () => LocaleRow.ReadTable(Single(directory, LocalesFile)));
        var platform = From(PlatformFile, () => PlatformSettings.Read(Single(directory, PlatformFile)));
        var (natives, allyGuns) = From(AlliesFile, () =>
        {
            var allies = Single(directory, AlliesFile);
            return (allies.Table("natives").Select(ReadPlayer).ToList(), allies.Table("guns").Select(ReadGun).ToList());
        });

        // Asset names are stored-preference keys: two assets under one name would share one stored level, and an
        // asset named like one of the game's own keys would write its level over that progress.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        var named = Named(player, home, guns, turrets, enemies, input, fonts)
            .Concat(natives.Select(n => ((DataAsset)n, AlliesFile)))
            .Concat(allyGuns.Select(g => ((DataAsset)g, AlliesFile)));
        foreach (var (asset, file) in named)
        {
            string name = LogText.Quote(asset.Name);
            if (IsGameKey(asset.Name))
            {
                throw new ContentException($"{file}: asset {name}: field 'name': the name is a key the game stores its progress under; pick another.");
            }

            if (!names.TryAdd(asset.Name, file))
            {
                throw new ContentException($"{file}: asset {name}: field 'name': the name is already used in {names[asset.Name]}; asset names must be unique.");
            }
        }

        return new GameAssets(player, home, guns, turrets, enemies, input, fonts) { Platform = platform, Natives = natives, AllyGuns = allyGuns, Locales = locales };
    }

    private static PlayerData ReadPlayer(JsonRow row) => new()
    {
        Name = AssetName(row),
        defaultLevel = NonNegative(row, "defaultLevel"),
        levelDatas = row.Table("levelDatas").Select(r => new PlayerLevelDatas
        {
            health = Positive(r, "health"),
            // Twice the fastest shipped row; with the input's bounds the soldier moves at most 0.75 a physics step.
            speed = Positive(r, "speed", MaxPlayerSpeed),
            needRank = PositiveInt(r, "needRank"),
            upgradeCost = NonNegative(r, "upgradeCost"),
            // Health regained while standing; the upgrade screen's gains divide by it.
            recoveryRate = Positive(r, "recoveryRate"),
        }).ToList(),
    };

    private static BaseData ReadBase(JsonRow row) => new()
    {
        Name = AssetName(row),
        levelDatas = row.Table("levelDatas").Select(r => new BaseClass
        {
            health = Positive(r, "health"),
            gold = NonNegative(r, "gold"),
        }).ToList(),
    };

    private static GunData ReadGun(JsonRow row) => new()
    {
        Name = AssetName(row),
        gunName = row.Text("gunName"),
        defaultLevel = NonNegative(row, "defaultLevel"),
        needPlayerLevel = NonNegative(row, "needPlayerLevel"),
        _unlockMoney = NonNegative(row, "unlockMoney"),
        isUnLock = row.Bool("isUnLock"),
        levelInfos = [.. row.Table("levelInfos").Select(r => new GunInfo
        {
            gold = NonNegative(r, "gold"),
            // A hit never heals, and the upgrade screen's gains divide by it.
            damage = Positive(r, "damage"),
            attackDelay = Positive(r, "attackDelay"),
            bulletSpeed = Positive(r, "bulletSpeed"),
            distance = Positive(r, "distance"),
        })],
    };

    private static TurretData ReadTurret(JsonRow row) => new()
    {
        Name = AssetName(row),
        openPiece = NonNegative(row, "openPiece"),
        turretInfos = [.. row.Table("turretInfos").Select((r, index) => new TurretInfo
        {
            piece = NonNegative(r, "piece"),
            level = index,
            damage = NonNegativeFloat(r, "damage"),
            attackDelay = Positive(r, "attackDelay"),
            bulletSpeed = Positive(r, "bulletSpeed"),
            distance = Positive(r, "distance"),
        })],
    };

    private static EnemyData ReadEnemy(JsonRow row) => new()
    {
        Name = AssetName(row),
        health = Positive(row, "health"),
        // An enemy at 0 never reaches anything; its walk is what the fight is about.
        speed = Positive(row, "speed"),
        // Contact damage never heals.
        damage = NonNegativeFloat(row, "damage"),
        // Points past a row's need are dropped; 1000 is far more than any shipped row needs (at most 220).
        rank = NonNegativeFloat(row, "rank", MaxRankPerKill),
        // A kill drops at most this many of each, one pooled pickup apiece.
        gold = NonNegative(row, "gold", EnemyBase.MaxPickupsPerKill),
        money = NonNegative(row, "money", EnemyBase.MaxPickupsPerKill),
        // A factor on the speed while slowed: slower, never stopped, never faster.
        slowSpeed = row.Has("slowSpeed") ? Positive(row, "slowSpeed", 1f) : 1f,
    };

    private static InputData ReadInput(JsonRow row) => new()
    {
        Name = AssetName(row),
        // The joystick's direction is at most 1 long and is scaled by both factors; the soldier then moves that
        // times its first row's speed times 1.25 a physics step. At the bounds (1, 0.05 and 12) that is 0.75 a
        // step, under the 1-unit thickness of the fences, so no step carries the soldier through one.
        _treshold = Positive(row, "treshold", 1f),
        speed = Positive(row, "speed", MaxInputSpeed),
        rotateSpeed = Positive(row, "rotateSpeed"),
    };

    /// <summary>A name that can be an asset's: not blank (it is also a stored-preference key).</summary>
    private static string AssetName(JsonRow row)
    {
        string name = row.Text("name");
        return string.IsNullOrWhiteSpace(name) ? throw row.Problem("name", "an asset needs a name, found a blank one") : name;
    }

    /// <summary>
    /// Whether <paramref name="name"/> is a key the game keeps its own progress under: a fixed key of
    /// <see cref="StoredKeys"/>, or one of its per-object families (the cities' and flags' stage counters).
    /// </summary>
    private static bool IsGameKey(string name) => StoredKeys.All.Any(entry => entry.Shape switch
    {
        StoredKeyShape.Exact => name == entry.Key,
        StoredKeyShape.Prefix => name.StartsWith(entry.Key, StringComparison.Ordinal),
        _ => false,
    });

    private static float Positive(JsonRow row, string field, float max = float.MaxValue)
    {
        float value = row.Float(field);
        return value > 0f && value <= max
            ? value
            : throw row.Problem(field, max == float.MaxValue ? $"must be above 0, found {value}" : $"must be above 0 and at most {max}, found {value}");
    }

    private static float NonNegativeFloat(JsonRow row, string field, float max = float.MaxValue)
    {
        float value = row.Float(field);
        return value >= 0f && value <= max
            ? value
            : throw row.Problem(field, max == float.MaxValue ? $"must be 0 or more, found {value}" : $"must be from 0 to {max}, found {value}");
    }

    private static int PositiveInt(JsonRow row, string field)
    {
        int value = row.Int(field);
        return value > 0 ? value : throw row.Problem(field, $"must be above 0, found {value}");
    }

    private static int NonNegative(JsonRow row, string field, int max = int.MaxValue)
    {
        int value = row.Int(field);
        return value >= 0 && value <= max
            ? value
            : throw row.Problem(field, max == int.MaxValue ? $"must be 0 or more, found {value}" : $"must be from 0 to {max}, found {value}");
    }

    /// <summary>
    /// Reads one file. The checks above name the row and the field of every problem they know; anything else
    /// that a value makes the readers throw still stops start-up as a content error naming the file.
    /// </summary>
    private static T From<T>(string file, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: {e.Message}", e);
        }
    }

    private static JsonRow Single(string directory, string file)
    {
        using var document = Parse(directory, file);
        return new JsonRow(file, string.Empty, document.RootElement.Clone());
    }

    private static List<JsonRow> Many(string directory, string file, string table)
    {
        using var document = Parse(directory, file);
        return new JsonRow(file, string.Empty, document.RootElement.Clone()).Table(table);
    }

    private static JsonDocument Parse(string directory, string file)
    {
        string path = Path.Combine(directory, file);
        if (!File.Exists(path))
        {
            throw new ContentException($"{file}: the file is missing (looked for {path}).");
        }

        try
        {
            return JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new ContentException($"{file}: not valid JSON at line {exception.LineNumber + 1}, position {exception.BytePositionInLine + 1}: {exception.Message}", exception);
        }
    }

    private static IEnumerable<(DataAsset Asset, string File)> Named(
        PlayerData player, BaseData home, List<GunData> guns, List<TurretData> turrets, List<EnemyData> enemies, InputData input, FontData fonts)
    {
        yield return (player, PlayerFile);
        yield return (home, BaseFile);
        foreach (var gun in guns)
        {
            yield return (gun, GunsFile);
        }

        foreach (var turret in turrets)
        {
            yield return (turret, TurretsFile);
        }

        foreach (var enemy in enemies)
        {
            yield return (enemy, EnemiesFile);
        }

        yield return (input, InputFile);
        yield return (fonts, LocalesFile);
    }

    private static T Find<T>(IReadOnlyList<T> assets, string file, string name, string askedBy)
        where T : DataAsset =>
        assets.FirstOrDefault(asset => asset.Name == name)
        ?? throw new ContentException($"{file}: asset {LogText.Quote(name)}: field 'name': no row has this name, and {askedBy} asks for it.");
}
