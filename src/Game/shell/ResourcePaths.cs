using Engine.Assets;
using Game.Model;

namespace Game.Shell;

/// <summary>Resource paths of icons, portraits and restoration-site models, and their loading.</summary>
public static class ResourcePaths
{
    public static readonly string TexturesPath = "Textures/";

    public static Sprite? GetProductIcon(int id) => JsonLoader.LoadSprite(TexturesPath + "ProductIcon/" + id);

    public static Sprite? GetRoleHead(int roleId) => JsonLoader.LoadSprite(TexturesPath + "RoleHead/role" + roleId);

    /// <summary>The tab icon of a product line; the "2" variant when selected.</summary>
    public static Sprite? GetProductLineTypeIcon<TLine>(TLine tp, bool isOn) where TLine : struct, Enum =>
        JsonLoader.LoadSprite(ProductLineTypeIconPath(tp, isOn));

    public static string ProductLineTypeIconPath<TLine>(TLine tp, bool isOn) where TLine : struct, Enum =>
        TexturesPath + "ProductLineIcon/" + tp + (isOn ? "2" : "");
}
