/*
 * Turns the JSON text of a skeleton into a filled SkeletonData. Load parses the text and hands the
 * root to Read, which runs one reader per section in a fixed order, since later sections look up
 * by name what earlier ones added. The readers share no state but the SkeletonData they fill. The
 * small readers at the end give a default for a missing property and throw FormatError for one of
 * the wrong type. That exception unwinds everything up to Load, so half-filled data never reaches
 * the caller.
 */
using System.Text.Json;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Animation;

/// <summary>
/// Reads skeleton files (the format is described in docs/skeletons.md). A file that names an unknown bone,
/// slot, region, attachment or event, or is not valid JSON, does not load: one error line names the file and
/// what is wrong, and the result is null.
/// </summary>
public static class SkeletonLoader
{
    /// <summary>
    /// Carries only what is wrong, not in which file: the source name is added in Load, the one
    /// place that catches it.
    /// </summary>
    private sealed class FormatError(string message) : Exception(message);

    /// <summary>
    /// Builds skeleton data from the text of a skeleton file. <paramref name="findRegion"/> gives the atlas region
    /// of a sprite name (null when there is none); <paramref name="sourceName"/> names the file in log lines.
    /// </summary>
    public static SkeletonData? Load(string json, Func<string, Sprite?> findRegion, string sourceName)
    {
        // Just these two exception types become a log line and null. An exception of another kind,
        // for example one raised inside findRegion, passes on to the caller.
        try
        {
            // The document is disposed when this block ends, and its elements cannot be read after
            // that. The readers therefore copy strings, numbers and arrays into the data and keep
            // no JsonElement there.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Read(doc.RootElement, findRegion, sourceName);
        }
        catch (JsonException ex)
        {
            Log.Error($"Skeleton \"{sourceName}\" is not valid JSON: {ex.Message}");
        }
        catch (FormatError ex)
        {
            Log.Error($"Skeleton \"{sourceName}\": {ex.Message}");
        }
        return null;
    }

    private static SkeletonData Read(JsonElement root, Func<string, Sprite?> findRegion, string sourceName)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatError("the file is not a JSON object");
        var data = new SkeletonData(sourceName);
        // The order matters. Slots name bones, skins name slots, and the setup check needs all
        // skins read. Clips come last: they look up bones, slots, skin attachments and event
        // defaults, and size their flag arrays by the final bone and slot counts.
        ReadBones(root, data);
        ReadSlots(root, data);
        ReadSkins(root, data, findRegion);
        CheckSetupAttachments(data);
        ReadEvents(root, data);
        ReadAims(root, data);
        ReadClips(root, data);
        return data;
    }

    // ---- bones, slots, skins ---------------------------------------------------------------

    private static void ReadBones(JsonElement root, SkeletonData data)
    {
        // The one section that must be present, with at least one entry; the other readers return
        // at once when theirs is missing.
        if (!root.TryGetProperty("bones", out var bones) || bones.ValueKind != JsonValueKind.Array || bones.GetArrayLength() == 0)
            throw new FormatError("it has no \"bones\" list");
        foreach (var b in bones.EnumerateArray())
        {
            var name = RequiredString(b, "name", "a bone");
            // Without this check the second bone would take over the name in the lookup while both
            // stayed in the bone list.
            if (data.FindBone(name) is not null) throw new FormatError($"bone \"{name}\" is listed twice");
            BoneData? parent = null;
            // Only bones already added can be found, so a parent listed later, or a bone naming
            // itself, fails here. This keeps the list parent-first and rules out cycles, on which
            // every walk up the Parent chain relies. No parent, or null, makes a root.
            if (OptionalString(b, "parent") is { } parentName)
                parent = data.FindBone(parentName) ?? throw new FormatError($"bone \"{name}\" names unknown parent bone \"{parentName}\" (parents come first)");
            // The count before the add is the bone's index, so it equals its position in Bones:
            // the third bone listed gets 2. Clip timelines and key flags refer to bones by this
            // number.
            var bone = new BoneData(data.Bones.Count, name, parent)
            {
                X = Number(b, "x", 0, name),
                Y = Number(b, "y", 0, name),
                Rotation = Number(b, "rotation", 0, name),
                ScaleX = Number(b, "scaleX", 1, name),
                ScaleY = Number(b, "scaleY", 1, name),
                Length = Number(b, "length", 0, name),
            };
            data.AddBone(bone);
        }
    }

    private static void ReadSlots(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("slots", out var slots)) return;
        foreach (var s in Array(slots, "slots"))
        {
            var name = RequiredString(s, "name", "a slot");
            if (data.FindSlot(name) is not null) throw new FormatError($"slot \"{name}\" is listed twice");
            var boneName = RequiredString(s, "bone", $"slot \"{name}\"");
            var bone = data.FindBone(boneName) ?? throw new FormatError($"slot \"{name}\" names unknown bone \"{boneName}\"");
            // As with bones, the index is the position in the list, here also the draw order. The
            // attachment name is stored unchecked, because the skins that could hold it are not
            // read yet; CheckSetupAttachments does it later.
            data.AddSlot(new SlotData(data.Slots.Count, name, bone)
            {
                Attachment = OptionalString(s, "attachment"),
                Color = ColorOf(s, "color", $"slot \"{name}\"") ?? Color.White,
            });
        }
    }

    private static void ReadSkins(JsonElement root, SkeletonData data, Func<string, Sprite?> findRegion)
    {
        if (!root.TryGetProperty("skins", out var skins)) return;
        if (skins.ValueKind != JsonValueKind.Object) throw new FormatError("\"skins\" is not an object of skins by name");
        // When a skin name occurs twice in the object, both are read and checked, and the later
        // one replaces the earlier in the data.
        foreach (var skinProp in skins.EnumerateObject())
        {
            var skin = new SkeletonSkin(skinProp.Name);
            if (skinProp.Value.ValueKind != JsonValueKind.Object) throw new FormatError($"skin \"{skin.Name}\" is not an object of slots");
            foreach (var slotProp in skinProp.Value.EnumerateObject())
            {
                var slot = data.FindSlot(slotProp.Name) ?? throw new FormatError($"skin \"{skin.Name}\" names unknown slot \"{slotProp.Name}\"");
                if (slotProp.Value.ValueKind != JsonValueKind.Object) throw new FormatError($"skin \"{skin.Name}\", slot \"{slot.Name}\" is not an object of attachments");
                foreach (var attProp in slotProp.Value.EnumerateObject())
                {
                    var a = attProp.Value;
                    var what = $"attachment \"{attProp.Name}\" of slot \"{slot.Name}\" in skin \"{skin.Name}\"";
                    if (a.ValueKind != JsonValueKind.Object) throw new FormatError($"{what} is not an object");
                    // The attachment's own name doubles as the region name unless "region" is
                    // given, so "arm" with no region looks up the sprite "arm". With "region",
                    // attachments of different names can show the same sprite.
                    var regionName = OptionalString(a, "region") ?? attProp.Name;
                    var region = findRegion(regionName) ?? throw new FormatError($"unknown region \"{regionName}\" ({what})");
                    // Converts pixels to skeleton units for the default size: a region 200 pixels
                    // wide at 100 pixels per unit is 2 units wide. The fallback of 100 keeps the
                    // division away from zero or negative values. A "width" or "height" in the
                    // file replaces the result.
                    float ppu = region.PixelsPerUnit > 0 ? region.PixelsPerUnit : 100f;
                    var att = new SkeletonAttachment(attProp.Name, region)
                    {
                        X = Number(a, "x", 0, what),
                        Y = Number(a, "y", 0, what),
                        Rotation = Number(a, "rotation", 0, what),
                        ScaleX = Number(a, "scaleX", 1, what),
                        ScaleY = Number(a, "scaleY", 1, what),
                        Width = Number(a, "width", region.Region.Width / ppu, what),
                        Height = Number(a, "height", region.Region.Height / ppu, what),
                        Color = ColorOf(a, "color", what) ?? Color.White,
                    };
                    // Must follow the initializer, as it derives the offset matrix and the corners
                    // from the values set there. Without it the matrix stays all zero and the
                    // picture shrinks to a point.
                    att.Prepare();
                    skin.Add(slot.Index, att);
                }
            }
            data.AddSkin(skin);
        }
    }

    /// <summary>
    /// One skin holding the name for this slot is enough; the other skins need not have it.
    /// </summary>
    private static bool AnySkinHas(SkeletonData data, int slot, string attachment)
    {
        foreach (var skin in data.Skins)
            if (skin.Get(slot, attachment) is not null) return true;
        return false;
    }

    /// <summary>
    /// Catches a misspelt setup attachment at load time. A slot that names none passes.
    /// </summary>
    private static void CheckSetupAttachments(SkeletonData data)
    {
        foreach (var slot in data.Slots)
            if (slot.Attachment is { } a && !AnySkinHas(data, slot.Index, a))
                throw new FormatError($"slot \"{slot.Name}\" shows attachment \"{a}\", which no skin holds for it");
    }

    private static void ReadEvents(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("events", out var events)) return;
        // Two forms are accepted: an object keyed by event name, or a list whose entries carry a
        // "name". A name declared twice keeps the last declaration.
        if (events.ValueKind == JsonValueKind.Object)
        {
            foreach (var e in events.EnumerateObject()) AddEvent(data, e.Name, e.Value);
        }
        else
        {
            foreach (var e in Array(events, "events")) AddEvent(data, RequiredString(e, "name", "an event"), e);
        }
    }

    private static void AddEvent(SkeletonData data, string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatError($"event \"{name}\" is not an object");
        // Number gives a float, and the cast cuts it toward zero, so 2.7 is stored as 2. A missing
        // text becomes an empty string, never null.
        data.EventDefaults[name] = ((int)Number(e, "int", 0, $"event \"{name}\""), Number(e, "float", 0, $"event \"{name}\""), OptionalString(e, "string") ?? "");
    }

    private static void ReadAims(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("aims", out var aims)) return;
        foreach (var a in Array(aims, "aims"))
        {
            var name = RequiredString(a, "name", "an aim");
            var boneName = RequiredString(a, "bone", $"aim \"{name}\"");
            var targetName = RequiredString(a, "target", $"aim \"{name}\"");
            var bone = data.FindBone(boneName) ?? throw new FormatError($"aim \"{name}\" names unknown bone \"{boneName}\"");
            var target = data.FindBone(targetName) ?? throw new FormatError($"aim \"{name}\" names unknown bone \"{targetName}\"");
            // Walks from the target up to its root, starting with the target itself, so a bone
            // aiming at itself fails too. Turning the bone would move a target below it, and the
            // angle would depend on its own result. With root, arm and hand in a chain, arm aiming
            // at hand is refused and hand aiming at arm is accepted.
            for (var p = target; p is not null; p = p.Parent)
                if (ReferenceEquals(p, bone)) throw new FormatError($"aim \"{name}\": target \"{targetName}\" hangs below the bone it turns");
            // A mix outside 0 to 1 is clamped, not refused: 1.5 becomes 1.
            data.AddAim(new AimConstraintData(name, bone, target)
            {
                Mix = Math.Clamp(Number(a, "mix", 1, name), 0, 1),
                Offset = Number(a, "offset", 0, name),
            });
        }
    }

    // ---- clips ------------------------------------------------------------------------------

    private static void ReadClips(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("animations", out var anims)) return;
        if (anims.ValueKind != JsonValueKind.Object) throw new FormatError("\"animations\" is not an object of animations by name");
        foreach (var prop in anims.EnumerateObject())
            data.AddClip(ReadClip(prop.Name, prop.Value, data));
    }

    private static SkeletonClip ReadClip(string name, JsonElement a, SkeletonData data)
    {
        if (a.ValueKind != JsonValueKind.Object) throw new FormatError($"animation \"{name}\" is not an object");
        // One flag per bone or slot and property, set below when the clip has at least one key for
        // it. The arrays are as long as the skeleton's lists, so an index from the data fits
        // directly. The duration of 0 is provisional and is set at the end.
        var clip = new SkeletonClip(name, 0)
        {
            KeysRotate = new bool[data.Bones.Count],
            KeysTranslate = new bool[data.Bones.Count],
            KeysScale = new bool[data.Bones.Count],
            KeysColor = new bool[data.Slots.Count],
            KeysAttachment = new bool[data.Slots.Count],
        };
        // The latest key time seen so far over bone, slot and event keys; it becomes the lower
        // bound of the duration.
        float end = 0;
        var boneLines = new List<BoneTimeline>();
        var colorLines = new List<SlotColorTimeline>();
        var attachLines = new List<SlotAttachmentTimeline>();

        if (a.TryGetProperty("bones", out var bones))
        {
            if (bones.ValueKind != JsonValueKind.Object) throw new FormatError($"animation \"{name}\": \"bones\" is not an object");
            foreach (var bp in bones.EnumerateObject())
            {
                var bone = data.FindBone(bp.Name) ?? throw new FormatError($"animation \"{name}\" names unknown bone \"{bp.Name}\"");
                if (bp.Value.ValueKind != JsonValueKind.Object) throw new FormatError($"animation \"{name}\", bone \"{bone.Name}\" is not an object");
                foreach (var tl in bp.Value.EnumerateObject())
                {
                    var what = $"animation \"{name}\", bone \"{bone.Name}\", {tl.Name}";
                    // Picks, per timeline name, the JSON keys of its one or two values, what a
                    // missing value counts as (1 for scale, 0 for the others) and the clip's flag
                    // array. That array is a reference, so setting an entry through it marks the
                    // clip itself.
                    var (property, aKey, bKey, aDefault, bDefault, flags) = tl.Name switch
                    {
                        "rotate" => (BoneProperty.Rotate, "angle", "", 0f, 0f, clip.KeysRotate),
                        "translate" => (BoneProperty.Translate, "x", "y", 0f, 0f, clip.KeysTranslate),
                        "scale" => (BoneProperty.Scale, "x", "y", 1f, 1f, clip.KeysScale),
                        _ => throw new FormatError($"animation \"{name}\", bone \"{bone.Name}\": unknown timeline \"{tl.Name}\""),
                    };
                    var keys = SortedKeys(tl.Value, what);
                    // An empty list leaves neither a timeline nor a flag behind. The last-key
                    // lookup below also needs at least one key.
                    if (keys.Count == 0) continue;
                    var line = new BoneTimeline { Property = property, Bone = bone.Index, A = new float[keys.Count], B = new float[keys.Count] };
                    FillTimes(line, keys, what);
                    for (int i = 0; i < keys.Count; i++)
                    {
                        // A rotate key may hold its degrees in "angle" or "value". The mere
                        // presence of "angle" decides: with both given, "value" is ignored, even
                        // when "angle" is null and so reads as 0.
                        line.A[i] = property == BoneProperty.Rotate && !keys[i].TryGetProperty("angle", out _)
                            ? Number(keys[i], "value", aDefault, what)
                            : Number(keys[i], aKey, aDefault, what);
                        line.B[i] = bKey.Length == 0 ? 0 : Number(keys[i], bKey, bDefault, what);
                    }
                    flags[bone.Index] = true;
                    // The keys are sorted, so the last time is the greatest of the line.
                    end = MathF.Max(end, line.Times[^1]);
                    boneLines.Add(line);
                }
            }
        }

        if (a.TryGetProperty("slots", out var slots))
        {
            if (slots.ValueKind != JsonValueKind.Object) throw new FormatError($"animation \"{name}\": \"slots\" is not an object");
            foreach (var sp in slots.EnumerateObject())
            {
                var slot = data.FindSlot(sp.Name) ?? throw new FormatError($"animation \"{name}\" names unknown slot \"{sp.Name}\"");
                if (sp.Value.ValueKind != JsonValueKind.Object) throw new FormatError($"animation \"{name}\", slot \"{slot.Name}\" is not an object");
                foreach (var tl in sp.Value.EnumerateObject())
                {
                    var what = $"animation \"{name}\", slot \"{slot.Name}\", {tl.Name}";
                    var keys = SortedKeys(tl.Value, what);
                    // Skipped before the timeline's name is looked at; for bones the name is
                    // checked first.
                    if (keys.Count == 0) continue;
                    if (tl.Name == "attachment")
                    {
                        var line = new SlotAttachmentTimeline { Slot = slot.Index, Names = new string?[keys.Count] };
                        FillTimes(line, keys, what);
                        for (int i = 0; i < keys.Count; i++)
                        {
                            var att = OptionalString(keys[i], "name");
                            // A key without a name, or with null, is stored as null and needs no
                            // skin to hold it.
                            if (att is not null && !AnySkinHas(data, slot.Index, att))
                                throw new FormatError($"{what}: unknown attachment \"{att}\"");
                            line.Names[i] = att;
                            // Names cannot be blended, so this overrides whatever curve FillTimes
                            // read. It has to come after that call, which creates the array.
                            line.Curves[i] = CurveKind.Stepped;
                        }
                        clip.KeysAttachment[slot.Index] = true;
                        end = MathF.Max(end, line.Times[^1]);
                        attachLines.Add(line);
                    }
                    else if (tl.Name == "color")
                    {
                        var line = new SlotColorTimeline { Slot = slot.Index, Colors = new Color[keys.Count] };
                        FillTimes(line, keys, what);
                        for (int i = 0; i < keys.Count; i++)
                            line.Colors[i] = ColorOf(keys[i], "color", what) ?? Color.White;
                        clip.KeysColor[slot.Index] = true;
                        end = MathF.Max(end, line.Times[^1]);
                        colorLines.Add(line);
                    }
                    else throw new FormatError($"animation \"{name}\", slot \"{slot.Name}\": unknown timeline \"{tl.Name}\"");
                }
            }
        }

        var events = new List<SkeletonEvent>();
        if (a.TryGetProperty("events", out var evs))
        {
            // Sorting here is what puts the clip's events in time order, as EventKeys promises.
            foreach (var e in SortedKeys(evs, $"animation \"{name}\", events"))
            {
                var evName = RequiredString(e, "name", $"an event key of animation \"{name}\"");
                // Only declared events may be keyed, and the declaration fills what the key leaves
                // out: with "int" declared as 5, a key without it carries 5 and a key with 2
                // carries 2.
                if (!data.EventDefaults.TryGetValue(evName, out var defaults))
                    throw new FormatError($"animation \"{name}\" names unknown event \"{evName}\"");
                float time = Number(e, "time", 0, evName);
                if (time < 0) throw new FormatError($"animation \"{name}\": event \"{evName}\" has a negative time");
                events.Add(new SkeletonEvent(evName, time, (int)Number(e, "int", defaults.Int, evName),
                    Number(e, "float", defaults.Float, evName), OptionalString(e, "string") ?? defaults.String));
                end = MathF.Max(end, time);
            }
        }

        clip.BoneTimelines = boneLines.ToArray();
        clip.ColorTimelines = colorLines.ToArray();
        clip.AttachmentTimelines = attachLines.ToArray();
        clip.Events = events.ToArray();
        // The file can lengthen a clip but not cut it: with the last key at 1.2, a "duration" of 1
        // gives 1.2 and one of 2 gives 2.
        clip.Duration = MathF.Max(end, Number(a, "duration", 0, $"animation \"{name}\""));
        return clip;
    }

    /// <summary>
    /// Files may list keys in any order, and a key without "time" counts as 0. Times of 0.5, 0, 0.5
    /// come out as the second, first and third key. Negative times are not refused here but by the
    /// callers' later steps.
    /// </summary>
    private static List<JsonElement> SortedKeys(JsonElement keys, string what)
    {
        var list = new List<JsonElement>();
        foreach (var k in Array(keys, what))
        {
            if (k.ValueKind != JsonValueKind.Object) throw new FormatError($"{what}: a key is not an object");
            list.Add(k);
        }
        // stable: keys at the same time keep their file order
        return list.Select((k, i) => (k, i, t: Number(k, "time", 0, what))).OrderBy(x => x.t).ThenBy(x => x.i).Select(x => x.k).ToList();
    }

    /// <summary>
    /// Creates and fills the arrays that all timeline kinds share; callers run it before they touch
    /// Times or Curves. The keys must already be sorted, since times are copied in the order given.
    /// </summary>
    private static void FillTimes(KeyedTimeline line, List<JsonElement> keys, string what)
    {
        line.Times = new float[keys.Count];
        line.Curves = new CurveKind[keys.Count];
        // Four numbers per key, so key 2 uses entries 8 to 11. Keys with another curve keep their
        // four zeros, which keeps the indexing uniform.
        line.Bezier = new float[keys.Count * 4];
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            line.Times[i] = Number(k, "time", 0, what);
            if (line.Times[i] < 0) throw new FormatError($"{what}: a key has a negative time");
            // A missing curve leaves the entry at the enum's zero value. An explicit null is not
            // treated as missing, unlike in the small readers: it reaches the last branch and
            // fails.
            if (!k.TryGetProperty("curve", out var curve)) continue;
            if (curve.ValueKind == JsonValueKind.String)
            {
                line.Curves[i] = curve.GetString() switch
                {
                    "linear" => CurveKind.Linear,
                    "stepped" => CurveKind.Stepped,
                    var other => throw new FormatError($"{what}: unknown curve \"{other}\""),
                };
            }
            else if (curve.ValueKind == JsonValueKind.Array && curve.GetArrayLength() == 4)
            {
                int j = 0;
                foreach (var c in curve.EnumerateArray())
                {
                    // Checked first because GetSingle throws InvalidOperationException on anything
                    // but a number, and Load does not catch that.
                    if (c.ValueKind != JsonValueKind.Number) throw new FormatError($"{what}: a curve value is not a number");
                    line.Bezier[i * 4 + j++] = c.GetSingle();
                }
                line.Curves[i] = CurveKind.Bezier;
            }
            else throw new FormatError($"{what}: a curve is \"linear\", \"stepped\" or four numbers");
        }
    }

    // ---- small readers ------------------------------------------------------------------------

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatError($"\"{what}\" is not a list");

    private static string RequiredString(JsonElement e, string prop, string what)
    {
        // Asking a non-object for a property throws InvalidOperationException, which Load would
        // not turn into an error line, so the kind is tested first. List entries such as bones and
        // slots get their object check through this call.
        if (e.ValueKind != JsonValueKind.Object) throw new FormatError($"{what} is not an object");
        if (!e.TryGetProperty(prop, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
            throw new FormatError($"{what} has no \"{prop}\"");
        return v.GetString()!;
    }

    /// <summary>
    /// Missing and null both give null, so callers can supply a default with ??. An empty text is
    /// returned as it is, whereas RequiredString refuses it. The element must already be known to
    /// be an object.
    /// </summary>
    private static string? OptionalString(JsonElement e, string prop)
    {
        if (!e.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new FormatError($"\"{prop}\" is not a text");
        return v.GetString();
    }

    private static float Number(JsonElement e, string prop, float fallback, string what)
    {
        if (!e.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        // The kind is tested first because TryGetSingle throws on a non-number. The finite test
        // refuses values too large for a float, such as 1e39, which could otherwise come through
        // as infinity and spread into poses.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new FormatError($"{what}: \"{prop}\" is not a number");
        return f;
    }

    /// <summary>
    /// Null means that no colour was given, and the callers then use white; a text that does not
    /// parse fails the load.
    /// </summary>
    private static Color? ColorOf(JsonElement e, string prop, string what)
    {
        var text = OptionalString(e, prop);
        if (text is null) return null;
        return Color.TryParseHex(text, out var c) ? c : throw new FormatError($"{what}: \"{text}\" is not a colour (#rrggbb or #rrggbbaa)");
    }
}
