using Quiltora.Game.Database;

namespace Quiltora.Game.Localisation;

/// <summary>The one text lookup the rest of the game calls: <c>"soon".Locale()</c>.</summary>
public static class LocaleExtension
{
    private static LocalisationDatabase? _db;
    private static DBManager? _dbOwner;

    /// <summary>The key's text in the current language, or the empty text (never the key, never another language).</summary>
    public static string Locale(this string key) => Database.GetByKey(key);

    // Cached, but a new registry (a new world) brings its own database.
    private static LocalisationDatabase Database
    {
        get
        {
            var manager = DBManager.Instance;
            if (_db == null || !ReferenceEquals(manager, _dbOwner))
            {
                _db = DBManager.Get<LocalisationDatabase>();
                _dbOwner = manager;
            }
            return _db;
        }
    }

    internal static void ResetStatics()
    {
        _db = null;
        _dbOwner = null;
    }
}
