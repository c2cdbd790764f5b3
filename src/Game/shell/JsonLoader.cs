using System.Text.Json;
using Engine.Assets;
using Engine.Core;

namespace Game.Shell;

/// <summary>
/// Text and JSON assets, preferring a downloaded copy in the versioned data folder over the packaged
/// one; sprites and the sprite atlases loaded so far.
/// </summary>
public static class JsonLoader
{
    static readonly Dictionary<string, List<object>> _pAtlasDic = new();
    static string _sSpriteAtlasPath = "";

    static readonly JsonSerializerOptions _json = new() { IncludeFields = true };

    /// <summary>The local file <paramref name="s_file"/> + <paramref name="type"/> if there is one, else the packaged text asset.</summary>
    public static string? LoadText(string s_file, string type = ".json")
    {
        if (GameFiles.IsExistsByLoc(s_file + type))
            return GameFiles.ReadLocalText(s_file + type);
        string? text = Resources.LoadText(s_file);
        if (text == null)
            Debug.LogError("load text error file:" + s_file);
        return text;
    }

    /// <summary>The JSON text of <paramref name="s_file"/> read into <typeparamref name="T"/>; default when there is no text.</summary>
    public static T? LoadJson<T>(string s_file)
    {
        string? text = LoadText(s_file, ".json");
        if (text == null)
            return default;
        try
        {
            return JsonSerializer.Deserialize<T>(text, _json);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("load json error file:" + s_file + " " + e.Message);
            return default;
        }
    }

    public static Sprite? LoadSprite(string s_file)
    {
        var sprite = Resources.Load<Sprite>(s_file);
        if (sprite == null)
            Debug.LogError("load texture2d error file:" + s_file);
        return sprite;
    }

    public static Sprite? LoadAtlasSprite(string _spriteAtlasPath, string _spriteName)
    {
        _sSpriteAtlasPath = _spriteAtlasPath;
        List<object> atlas = LoadAtlas(_spriteAtlasPath);
        for (int i = 0; i < atlas.Count; i++)
        {
            if (atlas[i] is Sprite s && s.name == _spriteName)
                return s;
        }
        Debug.LogError("Sprite " + _spriteName + " not found in the atlas " + _sSpriteAtlasPath);
        return null;
    }

    /// <summary>Loads and keeps every asset of the atlas path, once.</summary>
    public static List<object> LoadAtlas(string _spriteAtlasPath)
    {
        if (_pAtlasDic.TryGetValue(_spriteAtlasPath, out List<object>? list))
            return list;
        list = new List<object>(Resources.LoadAll<Sprite>(_spriteAtlasPath));
        _pAtlasDic[_spriteAtlasPath] = list;
        return list;
    }

    public static bool HasAtlas(string _spriteAtlasPath) => _pAtlasDic.ContainsKey(_spriteAtlasPath);

    [GameReset]
    public static void Reset()
    {
        _pAtlasDic.Clear();
        _sSpriteAtlasPath = "";
    }
}
