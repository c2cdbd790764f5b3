using Engine;
using Game.Model;

namespace Game.Shell;

/// <summary>Resource paths of icons, portraits and restoration-site models, and their loading.</summary>
public static class ResourcePaths
{
    public static readonly string TexturesPath = "Textures/";

    public static T Load<T>(string path) where T : class => JsonLoader.Load<T>(path);

    public static Sprite GetProductIcon(int id) => JsonLoader.LoadSprite(TexturesPath + "ProductIcon/" + id);

    public static Sprite GetMyItemIcon(Goods tp) => JsonLoader.LoadSprite(TexturesPath + "ItemsIcon/" + tp);

    public static Sprite GetRoleHead(int roleId) => JsonLoader.LoadSprite(TexturesPath + "RoleHead/role" + roleId);

    public static Sprite GetRoomIcon(int id) => JsonLoader.LoadSprite(TexturesPath + "RoomIcon/room" + id);

    /// <summary>The tab icon of a product line; the "2" variant when selected.</summary>
    public static Sprite GetProductLineTypeIcon<TLine>(TLine tp, bool isOn) where TLine : struct, Enum =>
        JsonLoader.LoadSprite(ProductLineTypeIconPath(tp, isOn));

    public static string ProductLineTypeIconPath<TLine>(TLine tp, bool isOn) where TLine : struct, Enum =>
        TexturesPath + "ProductLineIcon/" + tp + (isOn ? "2" : "");

    public static void ABLoadAncient(int ancientId, Action<GameObject> call) =>
        InstantiateModel("Ancients/Ancient" + ancientId, call);

    public static void ABLoadAncientStep(int ancientId, int step, Action<GameObject> call) =>
        InstantiateModel("Ancients/" + ancientId + "/" + step, call);

    /// <summary>Synchronous: the callback runs before this returns.</summary>
    public static void InstantiateModel(string path, Action<GameObject> call)
    {
        var template = JsonLoader.Load<Template>(path);
        if (template == null)
            return;
        GameObject go = template.Instantiate(null);
        if (go == null)
            return;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        call?.Invoke(go);
    }
}
