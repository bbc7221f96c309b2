namespace Snackhouse.Game;

/// <summary>The skins of both roles: records, ownership and the chosen one.</summary>
public class SkinManager : Singleton<SkinManager>
{
}
