namespace Snackhouse.Game;

/// <summary>The game's shared constants: timings, stored-key and scene names, and the names used by animators, materials and the bus.</summary>
public static class ConstDefine
{
    /// <summary>Level duration in seconds for level indexes 1 and 2. An array, so it is restored on a statics reset.</summary>
    public static float[] GuideTimes = { 10f, 10f };

    /// <summary>Default level duration in seconds.</summary>
    public const float GameTime = 20.0f;

    /// <summary>The scene that hosts the skin shop and the new-skin and new-prop rewards.</summary>
    public const string specialScene = "GetNewSkin";

    /// <summary>Stored key of the debug switch.</summary>
    public const string IsDebug = "IsDebug";

    /// <summary>Seconds before a panel shows its late element.</summary>
    public const float DelayShowTime = 3.0f;

    /// <summary>Seconds of a panel's opening animation.</summary>
    public const float ShowPanelAnimTime = 0.2f;

    static ConstDefine() => ResetRegistry.Register(typeof(ConstDefine), static () => GuideTimes = new[] { 10f, 10f });

    /// <summary>Animation parameter names of the characters.</summary>
    public static class Anim
    {
        public const string State = "State";
        public const string Speed = "Speed";
    }

    /// <summary>Material property names.</summary>
    public static class Mater
    {
        public const string _MainColor = "_MainColor";
    }

    /// <summary>Event names of the bus.</summary>
    public static class Listener
    {
        public const string EatSnake = "EatSnake";
        public const string DiscoverSnake = "DiscoverSnake";
        public const string ChargeState = "ChargeState";
        public const string ChargeValue = "ChargeValue";
        public const string ChargeObject = "ChargeObject";
        public const string SnakeHide = "SnakeHide";
        public const string InfiniteTime = "InfiniteTime";
        public const string AddCoinValue = "AddCoinValue";
        public const string SetPlayerGroup = "SetPlayerGroup";
        public const string HidePlayerGroup = "HidePlayerGroup";
        public const string ChoseSkinItem = "ChoseSkinItem";
        public const string Revive = "Revivie";
        public const string NotEnough = "NotEnough";
        public const string StartGame = "StartGame";
        public const string ReadDebugMode = "ReadDebugMode";
        public const string UpdateKey = "UpdateKey";
    }
}
