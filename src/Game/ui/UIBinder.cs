using System.Reflection;

namespace Snackhouse.Game;

/// <summary>
/// The widget naming and binding rule of the panels. A node name is one or more prefixes and a base
/// name joined by "_" ("Img_Btn_child"); each prefix names a widget kind bound on that node, and the
/// panel holds it in the field "m_" + prefix + "_" + base name ("m_Img_child", "m_Btn_child").
/// </summary>
public static class UIBinder
{
    /// <summary>Prefix → the type name of the widget kind it binds.</summary>
    public static readonly IReadOnlyDictionary<string, string> Prefixes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Trans"] = "RectTransform",
        ["OldAnim"] = "Animation",
        ["NewAnim"] = "Animator",
        ["Rect"] = "RectTransform",
        ["Canvas"] = "Canvas",
        ["Group"] = "CanvasGroup",
        ["VGroup"] = "VerticalLayoutGroup",
        ["HGroup"] = "HorizontalLayoutGroup",
        ["GGroup"] = "GridLayoutGroup",
        ["TGroup"] = "ToggleGroup",
        ["Btn"] = "Button",
        ["Img"] = "Image",
        ["RImg"] = "RawImage",
        ["Txt"] = "Text",
        ["Input"] = "InputField",
        ["Slider"] = "Slider",
        ["Mask"] = "Mask",
        ["Mask2D"] = "RectMask2D",
        ["Tog"] = "Toggle",
        ["Sbar"] = "Scrollbar",
        ["SRect"] = "ScrollRect",
        ["Drop"] = "Dropdown",
    };

    static readonly Dictionary<Type, FieldInfo[]> boundFields = new();

    /// <summary>The widget type of a prefix, or null when the prefix is unknown or its kind is not available.</summary>
    public static Type? KindOf(string prefix)
    {
        if (!Prefixes.TryGetValue(prefix, out var kind)) return null;
        return kind == "RectTransform" ? typeof(RectTransform) : ComponentRegistry.Find(kind);
    }

    /// <summary>
    /// The bound fields of a panel class in declaration order (base class first): fields named
    /// "m_" + a known prefix + "_" + a base name.
    /// </summary>
    public static FieldInfo[] BoundFields(Type panelType)
    {
        lock (boundFields)
        {
            if (boundFields.TryGetValue(panelType, out var cached)) return cached;
            var chain = new List<Type>();
            for (var t = panelType; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
            var list = new List<FieldInfo>();
            foreach (var t in chain)
            {
                var own = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => SplitField(f.Name, out _, out _))
                    .OrderBy(f => f.MetadataToken);
                list.AddRange(own);
            }
            var result = list.ToArray();
            boundFields[panelType] = result;
            return result;
        }
    }

    /// <summary>"m_Btn_Play" → ("Btn", "Play"); false for a name that is not a bound field.</summary>
    public static bool SplitField(string fieldName, out string prefix, out string baseName)
    {
        prefix = baseName = "";
        if (!fieldName.StartsWith("m_", StringComparison.Ordinal)) return false;
        var rest = fieldName[2..];
        int us = rest.IndexOf('_');
        if (us <= 0 || us == rest.Length - 1) return false;
        prefix = rest[..us];
        baseName = rest[(us + 1)..];
        return Prefixes.ContainsKey(prefix);
    }

    /// <summary>
    /// The bound names of a node ("Img_Btn_child" → "Img_child", "Btn_child") with their prefixes.
    /// A name without "_" binds nothing; unknown prefixes are logged and skipped.
    /// </summary>
    public static List<(string prefix, string bound)> BoundNames(string nodeName)
    {
        var result = new List<(string, string)>();
        var parts = nodeName.Split('_');
        if (parts.Length < 2) return result;
        var baseName = parts[^1];
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (!Prefixes.ContainsKey(parts[i]))
            {
                Log.Error($"UI node '{nodeName}': unknown widget prefix '{parts[i]}'");
                continue;
            }
            result.Add((parts[i], parts[i] + "_" + baseName));
        }
        return result;
    }

    /// <summary>
    /// The binding list for a panel asset, made from its node names: for each bound field of
    /// <paramref name="panelType"/>, in order, the widget of the field's kind on the node that carries
    /// the field's bound name (null, logged, when there is none). Used when the content is built.
    /// </summary>
    public static List<Component?> BuildBindList(Type panelType, Transform root)
    {
        var byName = new Dictionary<string, Component>(StringComparer.Ordinal);
        Walk(root, t =>
        {
            foreach (var (prefix, bound) in BoundNames(t.gameObject.name))
            {
                if (byName.ContainsKey(bound)) continue;
                var widget = WidgetOn(t, prefix);
                if (widget is not null) byName[bound] = widget;
            }
        });
        var list = new List<Component?>();
        foreach (var f in BoundFields(panelType))
        {
            var bound = f.Name[2..];
            if (byName.TryGetValue(bound, out var c)) list.Add(c);
            else
            {
                Log.Error($"{panelType.Name}: no node gives '{bound}' for {f.Name}");
                list.Add(null);
            }
        }
        return list;
    }

    /// <summary>
    /// Fills the bound fields of <paramref name="panel"/> from the binding list on <paramref name="node"/>,
    /// position by position, checking each widget's kind. A missing or mistyped widget leaves its field
    /// empty and is logged, as are node names with unknown prefixes. Gives the number of fields bound.
    /// </summary>
    public static int GetBindComponents(object panel, Transform node)
    {
        var type = panel.GetType();
        Walk(node, t => BoundNames(t.gameObject.name)); // reports unknown prefixes
        var fields = BoundFields(type);
        var list = node.gameObject.GetComponent<UIBindList>();
        if (list is null && fields.Length > 0)
            Log.Error($"{type.Name} on '{node.gameObject.name}': the panel has no binding list; {fields.Length} widgets stay empty");
        int bound = 0;
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            SplitField(f.Name, out var prefix, out _);
            var entries = list?.bindComponents;
            var entry = entries is not null && i < entries.Count ? entries[i] : null;
            if (list is null) continue;
            if (entry is null || !EngineObject.IsAlive(entry))
            {
                Log.Error($"{type.Name}: widget {f.Name} (position {i}) is missing from the binding list");
                continue;
            }
            if (!f.FieldType.IsInstanceOfType(entry) || !IsKind(entry, prefix))
            {
                Log.Error($"{type.Name}: widget {f.Name} (position {i}) is a {entry.GetType().Name} on '{entry.gameObject.name}', not a {Prefixes[prefix]}");
                continue;
            }
            f.SetValue(panel, entry);
            bound++;
        }
        return bound;
    }

    static bool IsKind(Component c, string prefix)
    {
        var kind = KindOf(prefix);
        return kind is not null ? kind.IsInstanceOfType(c) : c.GetType().Name == Prefixes[prefix];
    }

    static Component? WidgetOn(Transform t, string prefix)
    {
        if (Prefixes[prefix] == "RectTransform") return t as RectTransform;
        var kind = KindOf(prefix);
        return kind is null ? null : t.gameObject.GetComponent(kind);
    }

    static void Walk(Transform t, Action<Transform> visit)
    {
        visit(t);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), visit);
    }
}
