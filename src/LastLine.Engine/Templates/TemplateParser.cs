/*
 * Builds a Template from JSON in phases, because a reference may point at a node that comes later
 * in the text. Parse creates a ParseState, whose BuildNode builds the node tree recursively,
 * copies in included templates and only queues component JSON and field overrides.
 * CreateComponents then resolves the queued component types, and BindFields converts the field
 * values last, when the reference targets are in place. Faults travel as TemplateBindException up
 * to ParseFile or ParseText, which log them and return null.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using LastLine.Engine.Content;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Templates;

/// <summary>
/// Reads the JSON template format into <see cref="Template"/>. Any fault (unknown component type, unknown field,
/// wrong value, unknown "@" reference, asset that does not load) fails the whole template with one error line
/// naming the template, the node and the field.
/// </summary>
internal static class TemplateParser
{
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
        { "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children", "template", "overrides" };

    /// <summary>
    /// Lacks "template" and "overrides": a node override can change a node of the include but not
    /// turn it into another include.
    /// </summary>
    private static readonly HashSet<string> OverrideNodeKeys = new(StringComparer.Ordinal)
        { "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children" };

    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "fields", "enabled" };

    /// <summary>
    /// A failure gives one log line, a mark on the load context and a null result. Exceptions other
    /// than the two caught here pass to the caller.
    /// </summary>
    internal static Template? ParseFile(ContentLoadContext ctx, string file)
    {
        JsonDocument doc;
        try { doc = BuiltInLoaders.ParseJson(file); }
        catch (JsonException ex)
        {
            Log.Error($"Template \"{ctx.Path}\": not valid JSON ({ex.Message}).");
            ctx.MarkFailed();
            return null;
        }
        // ParseState queues JsonElement values, which read from the document's memory, so Parse
        // has to finish every phase before the document is disposed.
        using (doc)
        {
            try { return Parse(ctx.Content, ctx.Path, doc.RootElement); }
            catch (TemplateBindException ex)
            {
                // The full stop is added here, so messages thrown by the parser and the binder go
                // without one.
                Log.Error($"Template \"{ctx.Path}\": {ex.Message}.");
                ctx.MarkFailed();
                return null;
            }
        }
    }

    /// <summary>Parses a template from JSON text (tests, tools); null after one error line.</summary>
    public static Template? ParseText(ContentManager content, string path, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return Parse(content, path, doc.RootElement);
        }
        catch (JsonException ex) { Log.Error($"Template \"{path}\": not valid JSON ({ex.Message})."); }
        catch (TemplateBindException ex) { Log.Error($"Template \"{path}\": {ex.Message}."); }
        return null;
    }

    private static Template Parse(ContentManager content, string path, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new TemplateBindException("a template is a JSON object");
        // The mere presence of "roots" makes this a scene template, which also changes how Walk
        // reads reference paths.
        bool isScene = root.TryGetProperty("roots", out var rootsEl);
        var state = new ParseState(content, isScene);
        if (isScene)
        {
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("roots" or "name")) throw new TemplateBindException($"unknown field \"{p.Name}\" of a scene template");
            if (rootsEl.ValueKind != JsonValueKind.Array || rootsEl.GetArrayLength() == 0)
                throw new TemplateBindException("\"roots\" must list at least one node");
            int i = 0;
            // Each root's index equals its place in Roots: the second root gets [1] and its first
            // child [1, 0]. References are stored as such indices, so the two must stay in step.
            foreach (var r in rootsEl.EnumerateArray()) state.Roots.Add(state.BuildNode(r, [i++], null));
        }
        else state.Roots.Add(state.BuildNode(root, [0], null));

        // The order matters: BindFields looks for components by type when it resolves references,
        // and those listed in this JSON exist only after CreateComponents.
        state.CreateComponents();
        state.BindFields();
        return new Template(path, state.Roots.ToArray(), isScene);
    }

    private sealed class ParseState(ContentManager content, bool isScene)
    {
        public readonly List<TemplateNode> Roots = new();
        /// <summary>
        /// Filled in the order nodes are visited. An include's node overrides are queued after the
        /// including node's own components, so their fields are bound later and win.
        /// </summary>
        private readonly List<(TemplateNode node, string where, JsonElement json)> _pending = new();
        private readonly List<(TemplateComponent comp, string where, JsonElement fields)> _toBind = new();
        private readonly List<(TemplateComponent comp, MemberSetter member, string where, JsonElement value)> _overrides = new();

        /// <summary>
        /// indexPath is the node's position counted from the roots; parentWhere is the parent's
        /// readable path for messages, null for a root. The include comes first, then the node's
        /// own keys, then overrides, then children, so each step can replace what an earlier one
        /// set.
        /// </summary>
        public TemplateNode BuildNode(JsonElement json, int[] indexPath, string? parentWhere)
        {
            if (json.ValueKind != JsonValueKind.Object) throw new TemplateBindException($"{parentWhere ?? "root"}: a node is a JSON object");
            foreach (var p in json.EnumerateObject())
                if (!NodeKeys.Contains(p.Name)) throw new TemplateBindException($"node \"{NameOf(json, parentWhere)}\": unknown field \"{p.Name}\"");

            TemplateNode node;
            string? included = null;
            if (json.TryGetProperty("template", out var tplEl))
            {
                var tplPath = Text(tplEl, "template", NameOf(json, parentWhere));
                if (tplPath.StartsWith(ValueBinder.AssetPrefix, StringComparison.Ordinal)) tplPath = tplPath[ValueBinder.AssetPrefix.Length..];
                var nested = content.Load<Template>(tplPath)
                             ?? throw new TemplateBindException($"node \"{NameOf(json, parentWhere)}\": template \"{tplPath}\" did not load");
                if (nested.IsScene) throw new TemplateBindException($"node \"{NameOf(json, parentWhere)}\": \"{tplPath}\" is a scene template");
                // The deep copy keeps the changes below away from the loaded template. Its
                // references count from its own root, so they are moved to this node's place, such
                // as [0, 2] for the root's third child.
                node = nested.Roots[0].CloneRebased(indexPath);
                included = tplPath;
            }
            else
            {
                node = new TemplateNode();
                if (json.TryGetProperty("overrides", out _))
                    throw new TemplateBindException($"node \"{NameOf(json, parentWhere)}\": \"overrides\" belong to a node that includes a \"template\"");
            }

            var where = parentWhere is null ? null : parentWhere + "/";
            // Null plus a name is just the name, so a root gives "Menu" and its child "Menu/Ok".
            // The name is set before the path is built; an include without "name" keeps its
            // template's name.
            if (json.TryGetProperty("name", out var nameEl)) node.Name = Text(nameEl, "name", where + node.Name);
            where += node.Name;
            ApplyNodeFields(node, json, where);
            if (included is not null && json.TryGetProperty("overrides", out var overrides))
                ApplyOverrides(node, overrides, indexPath, where, included);
            AddChildren(node, json, indexPath, where);
            return node;
        }

        /// <summary>The node's own settings and components (a component of a type the node has overrides its fields).</summary>
        private void ApplyNodeFields(TemplateNode node, JsonElement json, string where)
        {
            if (json.TryGetProperty("active", out var a)) node.Active = Bool(a, "active", where);
            if (json.TryGetProperty("tag", out var tag)) node.Tag = Text(tag, "tag", where);
            if (json.TryGetProperty("layer", out var layer))
            {
                // A number that is no 32-bit integer, such as 1.5, falls through to the error. The
                // range check below covers names as well as numbers, so an accepted layer is 0 to
                // 31.
                node.Layer = layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var li) ? li
                    : layer.ValueKind == JsonValueKind.String ? Layers.NameToLayer(layer.GetString()!)
                    : throw new TemplateBindException($"node \"{where}\": \"layer\" is a layer name or number");
                if (node.Layer < 0 || node.Layer > 31) throw new TemplateBindException($"node \"{where}\": no room for layer {layer}");
            }
            // No resolver is needed for plain vectors and numbers. For these types Bind returns a
            // ConstantValue or throws, also on null, which is why the casts hold.
            var binder = new ValueBinder(content, null);
            if (json.TryGetProperty("position", out var pos)) node.Position = (Vector3)((ConstantValue)binder.Bind(typeof(Vector3), pos, $"node \"{where}\".position")).Value!;
            if (json.TryGetProperty("rotation", out var rot)) node.Rotation = (float)((ConstantValue)binder.Bind(typeof(float), rot, $"node \"{where}\".rotation")).Value!;
            if (json.TryGetProperty("scale", out var sc))
            {
                var v = (Vector3)((ConstantValue)binder.Bind(typeof(Vector3), sc, $"node \"{where}\".scale")).Value!;
                // The binder fills a missing z with 0, which suits a position but would flatten a
                // scale, so [2, 3] becomes (2, 3, 1).
                if (sc.ValueKind == JsonValueKind.Array && sc.GetArrayLength() == 2) v.Z = 1;
                node.Scale = v;
            }
            if (json.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) throw new TemplateBindException($"node \"{where}\": \"components\" is a list");
                foreach (var c in comps.EnumerateArray()) _pending.Add((node, where, c));
            }
        }

        private void AddChildren(TemplateNode node, JsonElement json, int[] indexPath, string where)
        {
            if (!json.TryGetProperty("children", out var kids)) return;
            if (kids.ValueKind != JsonValueKind.Array) throw new TemplateBindException($"node \"{where}\": \"children\" is a list");
            // Added children follow those an include brought along: with two present, the first
            // new one gets index 2. Count is read before the child is added, so its path matches
            // its final place.
            foreach (var k in kids.EnumerateArray())
                node.Children.Add(BuildNode(k, [.. indexPath, node.Children.Count], where));
        }

        /// <summary>
        /// Overrides of an included template's nodes by path from its root: <c>"Bg/Txt_title/UiText.Text": "升级"</c>
        /// sets one field of a component there; <c>"Btn_ok": { "active": false, ... }</c> lays node settings,
        /// components and added children over that node, as an include does over its root.
        /// </summary>
        private void ApplyOverrides(TemplateNode root, JsonElement overrides, int[] rootIndex, string where, string included)
        {
            if (overrides.ValueKind != JsonValueKind.Object)
                throw new TemplateBindException($"node \"{where}\": \"overrides\" is an object of \"path\": value");
            // Overrides work on the live tree in document order: once one renames a node, later
            // paths find it by the new name.
            foreach (var o in overrides.EnumerateObject())
            {
                var at = $"node \"{where}\", override \"{o.Name}\"";
                var slash = o.Name.LastIndexOf('/');
                var last = o.Name[(slash + 1)..];
                var dot = last.LastIndexOf('.');
                Type? type = null;
                string? typeError = null;
                // In "Bg/Txt_title/UiText.Text" the last part splits at its last dot into type
                // "UiText" and field "Text". With a dot at either end, or none, the key is read as
                // a node path.
                if (dot > 0 && dot < last.Length - 1) type = ComponentRegistry.Resolve(last[..dot], out typeError);
                // A misspelt type name lands here too, so typeError is kept for the messages.
                if (type is null)
                {
                    // a node (its name may hold a dot): its settings, components and added children
                    if (o.Value.ValueKind != JsonValueKind.Object)
                        throw new TemplateBindException($"{at}: {typeError ?? "a field override is \"path/Type.Field\", a node override an object of node settings"}");
                    foreach (var p in o.Value.EnumerateObject())
                        if (!OverrideNodeKeys.Contains(p.Name)) throw new TemplateBindException($"{at}: unknown field \"{p.Name}\" of a node override");
                    var (target, path) = WalkOverride(root, o.Name, typeError is null ? at : $"{at} ({typeError})", included);
                    var targetWhere = path.Length == 0 ? where : where + "/" + o.Name.Trim('/');
                    if (o.Value.TryGetProperty("name", out var nameEl)) target.Name = Text(nameEl, "name", targetWhere);
                    ApplyNodeFields(target, o.Value, targetWhere);
                    // The walked indices count from the include's root, so that root's own path
                    // goes in front: root [0, 1] and path [2] give [0, 1, 2].
                    AddChildren(target, o.Value, [.. rootIndex, .. path], targetWhere);
                    continue;
                }
                var (node, _) = WalkOverride(root, slash < 0 ? "" : o.Name[..slash], at, included);
                // An exact type is preferred to a derived one. Components listed in this JSON are
                // still queued at this point, so the match is among those that came with an
                // included template.
                var comp = node.Components.FirstOrDefault(c => c.Type == type) ?? node.Components.FirstOrDefault(c => type.IsAssignableFrom(c.Type))
                           ?? throw new TemplateBindException($"{at}: \"{node.Name}\" has no {type.Name} (in \"{included}\")");
                var field = last[(dot + 1)..];
                var member = MemberSetter.Find(comp.Type, field) ?? throw ValueBinder.UnknownMember(comp.Type, field, at);
                _overrides.Add((comp, member, $"{at}", o.Value));
            }
        }

        /// <summary>
        /// Follows child names down from root; the returned indices leave out the root itself.
        /// Empty parts and "." are skipped, so a path of nothing else gives the root. Among
        /// siblings of one name the first is taken.
        /// </summary>
        private static (TemplateNode node, int[] path) WalkOverride(TemplateNode root, string path, string at, string included)
        {
            var node = root;
            var indices = new List<int>();
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                if (part == ".") continue;
                int k = node.Children.FindIndex(c => c.Name == part);
                if (k < 0) throw new TemplateBindException($"{at}: matches no node (\"{node.Name}\" has no child \"{part}\" in \"{included}\")");
                node = node.Children[k];
                indices.Add(k);
            }
            return (node, indices.ToArray());
        }

        /// <summary>
        /// Used in messages before the name has been checked, so a missing or non-text name shows
        /// as "?" instead of raising an error of its own.
        /// </summary>
        private static string NameOf(JsonElement json, string? parentWhere)
        {
            var name = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString() : "?";
            return parentWhere is null ? name! : parentWhere + "/" + name;
        }

        /// <summary>Resolves every component type first, so that references may name components of any node.</summary>
        public void CreateComponents()
        {
            foreach (var (node, where, json) in _pending)
            {
                if (json.ValueKind != JsonValueKind.Object) throw new TemplateBindException($"node \"{where}\": a component is a JSON object");
                foreach (var p in json.EnumerateObject())
                    if (!ComponentKeys.Contains(p.Name)) throw new TemplateBindException($"node \"{where}\": unknown component field \"{p.Name}\"");
                if (!json.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                    throw new TemplateBindException($"node \"{where}\": a component needs a \"type\"");
                var typeName = typeEl.GetString()!;
                var type = ComponentRegistry.Resolve(typeName, out var error)
                           ?? throw new TemplateBindException($"node \"{where}\": {error}");
                // an inlined template's component of the same type is overridden rather than doubled
                var comp = node.Components.FirstOrDefault(c => c.Type == type);
                if (comp is null)
                {
                    // Requirements go in ahead of the component that needs them. If the node lists
                    // a required type further down, that entry finds the component added here and
                    // configures it.
                    AddRequirements(node, type);
                    comp = new TemplateComponent(type);
                    node.Components.Add(comp);
                }
                if (json.TryGetProperty("enabled", out var en)) comp.Enabled = Bool(en, "enabled", where);
                if (json.TryGetProperty("fields", out var fields)) _toBind.Add((comp, $"node \"{where}\", {type.Name}", fields));
            }
        }

        /// <summary>
        /// Attributes on base classes count, and a derived component meets a requirement. The
        /// recursion adds the deepest first: if A needs B and B needs C, the node ends up with C,
        /// B, A.
        /// </summary>
        private static void AddRequirements(TemplateNode node, Type type)
        {
            foreach (var req in type.GetCustomAttributes<RequiresComponentAttribute>(inherit: true))
            {
                if (node.Components.Any(c => req.Required.IsAssignableFrom(c.Type))) continue;
                AddRequirements(node, req.Required);
                node.Components.Add(new TemplateComponent(req.Required));
            }
        }

        public void BindFields()
        {
            var binder = new ValueBinder(content, ResolveReference);
            foreach (var (comp, where, fields) in _toBind)
                foreach (var b in binder.BindMembers(comp.Type, fields, where)) Set(comp, b);
            // overrides by path come last: they win over what the including node's own components set
            foreach (var (comp, member, where, value) in _overrides)
                Set(comp, new MemberBinding(member, binder.Bind(member.Type, value, where)));
        }

        /// <summary>A field set again (an include's override) replaces the included template's value.</summary>
        private static void Set(TemplateComponent comp, MemberBinding binding)
        {
            // The old value is dropped whole, without merging lists or nested objects, and the new
            // binding goes to the end: [Text, Size] with Text set again becomes [Size, Text].
            comp.Bindings.RemoveAll(b => b.Member.Name == binding.Member.Name);
            comp.Bindings.Add(binding);
        }

        /// <summary>
        /// The path arrives without its "@". A component assignable to the field's type is enough,
        /// so fields typed as a base class or interface work. The result holds indices, not names.
        /// </summary>
        private FieldValue ResolveReference(string path, Type type)
        {
            var (node, indices) = Walk(path);
            if (type == typeof(Node)) return new NodeRefValue(indices);
            if (!node.Components.Any(c => type.IsAssignableFrom(c.Type)))
                throw new TemplateBindException($"\"@{path}\" has no {type.Name}");
            return new ComponentRefValue(indices, type);
        }

        private (TemplateNode node, int[] indices) Walk(string path)
        {
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            var indices = new List<int>();
            TemplateNode? node;
            int start = 0;
            if (isScene)
            {
                if (parts.Length == 0) throw new TemplateBindException("a scene reference starts with a root name");
                int r = Roots.FindIndex(x => x.Name == parts[0]);
                if (r < 0) throw new TemplateBindException($"unknown reference \"@{path}\": no root \"{parts[0]}\"");
                node = Roots[r];
                indices.Add(r);
                start = 1;
            }
            else { node = Roots[0]; indices.Add(0); }
            for (int i = start; i < parts.Length; i++)
            {
                if (parts[i] == ".") continue;
                int k = node.Children.FindIndex(c => c.Name == parts[i]);
                if (k < 0) throw new TemplateBindException($"unknown reference \"@{path}\": \"{node.Name}\" has no child \"{parts[i]}\"");
                node = node.Children[k];
                indices.Add(k);
            }
            return (node, indices.ToArray());
        }

        private static string Text(JsonElement e, string field, string? where) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new TemplateBindException($"node \"{where}\": \"{field}\" is a text");

        /// <summary>
        /// Takes JSON's own true and false; the text "true" or the number 1 is an error.
        /// </summary>
        private static bool Bool(JsonElement e, string field, string? where) =>
            e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean()
                : throw new TemplateBindException($"node \"{where}\": \"{field}\" is true or false");
    }
}
