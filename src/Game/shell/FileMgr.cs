using System.Text;

namespace Game.Shell;

/// <summary>Text files in the per-version folder under the persistent data folder.</summary>
public static class FileMgr
{
    /// <summary>persistent data folder + "/" + version + "/" + <paramref name="s_file"/>.</summary>
    public static string GetPath(string s_file) =>
        Engine.Application.persistentDataPath + "/" + Engine.Application.version + "/" + s_file;

    public static bool IsExistsByLoc(string s_file) => isSafe(s_file) && File.Exists(GetPath(s_file));

    public static string ReadLocalText(string s_file)
    {
        if (!isSafe(s_file))
            return null;
        return File.ReadAllText(GetPath(s_file), Encoding.UTF8);
    }

    public static void WriteFile(string s_file, string s_body)
    {
        if (!isSafe(s_file))
        {
            Engine.Debug.LogError("======WriteFile refused path:" + s_file);
            return;
        }
        string path = GetPath(s_file);
        Engine.Debug.Log("======WriteFile s_file:" + path + " s_msg:" + s_body);
        int slash = path.LastIndexOf('/');
        if (slash > 0)
            Directory.CreateDirectory(path.Substring(0, slash));
        File.WriteAllText(path, s_body ?? "", new UTF8Encoding(false));
    }

    // File names come from downloaded manifests too: keep them inside the versioned folder.
    static bool isSafe(string s_file)
    {
        if (string.IsNullOrEmpty(s_file) || Path.IsPathRooted(s_file))
            return false;
        foreach (string part in s_file.Split('/', '\\'))
        {
            if (part == "..")
                return false;
        }
        return true;
    }
}
