/*
 * Turns the JSON objects of one content file into a tree of ObjectSpec, in two passes. Read first
 * walks the objects through ReadObject, or ReadPlaced when there is a "place" key, building nodes
 * and entering them in _byPath while component fields wait in _pending. ReadFields then works
 * through that list, and Convert turns the JSON values into specs, looking up references in the
 * finished _byPath, so an object may refer to one written later. Problems go to the list the
 * caller passed in and reading goes on, so that list, not the returned tree, tells whether the
 * file was good.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Content;

public sealed partial class ContentLoader
{
    /// <summary>Checks the objects of one file: first their shape, then every field value and reference.</summary>
    private sealed partial class FileReader(ContentLoader loader, string file, List<ContentProblem> problems)
    {
        /// <summary>
        /// Objects by full path, matched case-sensitively. The value is a list because siblings may
        /// share a name; Register accepts that, and ResolvePath reports it when a reference hits
        /// such a path.
        /// </summary>
        private readonly Dictionary<string, List<ObjectSpec>> _byPath = new(StringComparer.Ordinal);
        /// <summary>
        /// Component fields waiting for the second pass, in the order they were read. Overrides for
        /// placed copies join the same list.
        /// </summary>
        private readonly List<(ObjectSpec Obj, ComponentSpec Comp, JsonElement Fields)> _pending = new();

        /// <summary>
        /// Reads an array of root objects, or a single object as an array of one. The lookups fill
        /// up as it runs and are not cleared, so a reader serves one call.
        /// </summary>
        public List<ObjectSpec> Read(JsonElement objects)
        {
            var roots = new List<ObjectSpec>();
            if (objects.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var e in objects.EnumerateArray()) ReadObject(e, null, $"#{i++}", roots);
            }
            else ReadObject(objects, null, "#0", roots);
            // Must follow the whole walk above, or references would miss objects further down the
            // file. Nothing called from this loop may add to _pending, since changing a List
            // during its enumeration throws.
            foreach (var (obj, comp, fields) in _pending) ReadFields(obj, comp, fields);
            return roots;
        }

        private void Problem(string? path, string? field, string message) => problems.Add(new ContentProblem(file, path, field, message));

        private void ReadObject(JsonElement e, ObjectSpec? parent, string fallbackName, List<ObjectSpec> into)
        {
            // Paths join the names from the root with '/' and have no leading one: a child "Lamp"
            // of the root "Bay" gets "Bay/Lamp".
            string parentPath = parent is null ? "" : parent.Path + "/";
            if (e.ValueKind != JsonValueKind.Object)
            {
                Problem(parentPath + fallbackName, null, "expected an object");
                return;
            }
            // Tested before the key check, because a placed copy allows other keys and gives
            // "children" another shape.
            if (e.TryGetProperty("place", out var place))
            {
                ReadPlaced(e, place, parentPath, fallbackName, into);
                return;
            }
            var node = new ObjectSpec();
            // An object with a bad name is kept under its fallback, such as "#2" for the third
            // entry, so its components and children are still checked.
            node.Name = ReadName(e, parentPath, fallbackName, required: true) ?? fallbackName;
            node.Path = parentPath + node.Name;
            CheckKeys(e, file, node.Path, problems, ObjectKeys);
            Register(node);
            ReadLooks(e, node);

            if (e.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) Problem(node.Path, "components", "expected an array");
                else foreach (var c in comps.EnumerateArray()) ReadComponent(c, node);
            }
            into.Add(node);
            if (e.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array) Problem(node.Path, "children", "expected an array");
                else
                {
                    int i = 0;
                    foreach (var c in children.EnumerateArray()) ReadObject(c, node, $"#{i++}", node.Children);
                }
            }
        }

        /// <summary>The object's "name"; a missing one is a problem only where no other name applies.</summary>
        private string? ReadName(JsonElement e, string parentPath, string fallbackName, bool required)
        {
            // A name that is present but wrong is reported even where it is optional; only an
            // absent one can pass silently. '/' is refused because it separates the names in a
            // path.
            bool has = e.TryGetProperty("name", out var n);
            if (has && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } name && !name.Contains('/')) return name;
            if (has || required) Problem(parentPath + fallbackName, "name", "every object needs a non-empty \"name\" without '/'");
            return null;
        }

        /// <summary>Objects a file may hold, placed copies included: templates placing each other can multiply fast.</summary>
        public const int MaxObjects = 100_000;

        private int _objects;

        /// <summary>
        /// Enters a node under its path, which must be final by now, since the lookup is not
        /// updated afterwards. Passing the limit only reports; the node is still entered.
        /// </summary>
        private void Register(ObjectSpec node)
        {
            // Every object counts, however it came (written out, placed, or added to a placed copy); said once.
            if (++_objects == MaxObjects + 1) Problem(node.Path, null, $"too many objects: this file holds more than {MaxObjects}");
            if (!_byPath.TryGetValue(node.Path, out var same)) _byPath[node.Path] = same = new List<ObjectSpec>(1);
            same.Add(node);
        }

        /// <summary>Tag, active flag and transform: the keys an object and a placed copy's override share.</summary>
        private void ReadLooks(JsonElement e, ObjectSpec node)
        {
            // An absent or bad key leaves the node's value as it stands. For a placed copy that is
            // the template's value, so an override with just "position" keeps the template's
            // rotation and scale.
            if (e.TryGetProperty("tag", out var tag))
            {
                if (tag.ValueKind == JsonValueKind.String && tag.GetString() is { Length: > 0 } t) node.Tag = t;
                else Problem(node.Path, "tag", "expected a non-empty string");
            }
            if (e.TryGetProperty("active", out var active))
            {
                if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = active.GetBoolean();
                else Problem(node.Path, "active", "expected true or false");
            }
            if (e.TryGetProperty("position", out var pos)) node.Position = ReadVector3(pos, node.Path, "position") ?? node.Position;
            if (e.TryGetProperty("rotation", out var rot)) node.Euler = ReadVector3(rot, node.Path, "rotation") ?? node.Euler;
            if (e.TryGetProperty("scale", out var scale)) node.Scale = ReadVector3(scale, node.Path, "scale") ?? node.Scale;
        }

        private void ReadComponent(JsonElement c, ObjectSpec obj)
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                Problem(obj.Path, "components", "each component needs a \"type\"");
                return;
            }
            var name = typeName.GetString()!;
            CheckKeys(c, file, obj.Path, problems, ComponentKeys);
            var type = loader.Registry.Find(name);
            if (type is null)
            {
                Problem(obj.Path, $"component {name}", $"unknown component type '{name}'");
                return;
            }
            var node = new ComponentSpec { Type = type };
            if (c.TryGetProperty("enabled", out var en))
            {
                if (en.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Enabled = en.GetBoolean();
                else Problem(obj.Path, $"component {name}, enabled", "expected true or false");
            }
            // Joins the object before its fields are read, so that references from anywhere in the
            // file find it. References store the component's position in this list, so nothing may
            // be inserted or removed once the second pass starts.
            obj.Components.Add(node);
            if (c.TryGetProperty("fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object) Problem(obj.Path, $"component {name}", "\"fields\" must be an object");
                else _pending.Add((obj, node, fields));
            }
        }

        private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];
        private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];

        /// <summary>
        /// One set serves both ReadFields and ReadFieldOverrides, as neither runs inside the
        /// other's loop. Code called from such a loop must not clear it.
        /// </summary>
        private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

        /// <summary>True when a key was already seen in the object being read (callers clear <see cref="_seen"/> first).</summary>
        private bool Repeated(string key, string path, string label)
        {
            if (_seen.Add(key)) return false;
            Problem(path, label, $"duplicate key '{key}'");
            return true;
        }

        /// <summary>
        /// Sets the fields of one component, each on its own: one that is repeated, unknown, not
        /// convertible or out of its allowed range is skipped, and the others are still set.
        /// </summary>
        private void ReadFields(ObjectSpec obj, ComponentSpec comp, JsonElement fields)
        {
            _seen.Clear();
            foreach (var p in fields.EnumerateObject())
            {
                string label = $"component {comp.Type.Name}, field '{p.Name}'";
                if (Repeated(p.Name, obj.Path, label)) continue;
                var member = Settable(comp.Type, p.Name);
                if (member is null)
                {
                    Problem(obj.Path, label, $"{comp.Type.Name} has no public field '{p.Name}'");
                    continue;
                }
                // Null means no value could be made. A JSON null for a reference type comes back
                // as a LiteralValue holding null, so it is set, not skipped.
                var value = Convert(member.Type, p.Value, obj.Path, label);
                if (value is null) continue;
                // Range rules are tested on literal values. With ZeroParts a Vector3 [0, 2, 1]
                // passes and [0, -1, 2] does not. Without it the next test refuses [0, 2, 1] too,
                // and lets [0, 0, 0] through only when OrZero is set.
                if (member.Positive is { ZeroParts: true } && value is LiteralValue { Value: var n } && !IsNotNegative(n))
                {
                    Problem(obj.Path, label, $"must not be below zero, found {Describe(p.Value)}");
                    continue;
                }
                if (member.Positive is { ZeroParts: false } positive && value is LiteralValue { Value: var v } && !IsPositive(v, positive.OrZero))
                {
                    Problem(obj.Path, label, $"must be above zero{(positive.OrZero ? " (or all zero)" : "")}, found {Describe(p.Value)}");
                    continue;
                }
                comp.Set(member, value);
            }
        }

        /// <summary>
        /// Static, so all readers share the reflection lookups, null results included. Readers on
        /// different threads may use it; GetOrAdd may then run a lookup twice, but keeps one
        /// result.
        /// </summary>
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Setter?> Setters = new();

        /// <summary>A public field, or a public property with a public setter (platform components keep values in range that way).</summary>
        private static Setter? Settable(Type type, string name) => Setters.GetOrAdd((type, name), static key =>
        {
            var (type, name) = key;
            // A name that matches a field is settled here: a readonly one gives null, and no
            // property is tried.
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field is not null) return field.IsInitOnly || field.IsLiteral ? null : new Setter(field);
            var prop = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
            return prop is { CanWrite: true, SetMethod.IsPublic: true } && prop.GetIndexParameters().Length == 0 ? new Setter(prop) : null;
        });

        private static bool IsNotNegative(object? v) => v switch
        {
            float f => f >= 0,
            Vector3 a => a.X >= 0 && a.Y >= 0 && a.Z >= 0,
            _ => true,
        };

        /// <summary>
        /// A vector needs all its parts above zero; orZero admits just the all-zero vector besides,
        /// so [0, 1, 1] still fails. Values of types not listed, and null, pass.
        /// </summary>
        private static bool IsPositive(object? v, bool orZero) => v switch
        {
            float f => f > 0 || (orZero && f == 0),
            double d => d > 0 || (orZero && d == 0),
            int i => i > 0 || (orZero && i == 0),
            Vector2 a => (a.X > 0 && a.Y > 0) || (orZero && a == Vector2.Zero),
            Vector3 a => (a.X > 0 && a.Y > 0 && a.Z > 0) || (orZero && a == Vector3.Zero),
            _ => true,
        };

        /// <summary>The raw text of a number (alone or in a list) that is not a finite single-precision number, such as 1e39.</summary>
        private static string? OutOfRange(JsonElement v, bool asDouble = false)
        {
            // The cast to float turns a number beyond about 3.4e38 into infinity, so 1e39 is
            // refused for a float but passes for a double. Anything that is not a number is left
            // for Convert to judge.
            if (v.ValueKind == JsonValueKind.Number)
            {
                double d = v.GetDouble();
                return (asDouble ? double.IsFinite(d) : float.IsFinite((float)d)) ? null : v.GetRawText();
            }
            // Looks one level deep. In a list of vectors, the inner numbers are seen when Convert
            // calls itself for each item.
            if (v.ValueKind == JsonValueKind.Array)
                foreach (var x in v.EnumerateArray())
                    if (x.ValueKind == JsonValueKind.Number && !float.IsFinite((float)x.GetDouble())) return x.GetRawText();
            return null;
        }

        private bool InRange(JsonElement v, string path, string label, bool asDouble = false)
        {
            if (OutOfRange(v, asDouble) is not { } raw) return true;
            Problem(path, label, $"the number {raw} is out of range (numbers must be finite)");
            return false;
        }

        /// <summary>
        /// Turns one JSON value into a spec for a member of type t, or returns null when it cannot.
        /// The path and label serve only to say in a problem where the value stood.
        /// </summary>
        private ValueSpec? Convert(Type t, JsonElement v, string path, string label)
        {
            ValueSpec? Bad(string expected)
            {
                Problem(path, label, $"expected {expected}, found {Describe(v)}");
                return null;
            }

            // Null can clear a reference type, such as a string or a list, but is refused for a
            // value type. Handled first, so the branches below do not meet it.
            if (v.ValueKind == JsonValueKind.Null)
                return t.IsValueType ? Bad(TypeWords(t)) : new LiteralValue(null);
            // Comes before the type tests, so 1e39 for an int is called out of range. A finite
            // number too big for an int, such as 3000000000, passes here and fails in TryGetInt32.
            if (!InRange(v, path, label, asDouble: t == typeof(double))) return null;
            if (t == typeof(int))
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? new LiteralValue(i) : Bad("a whole number");
            if (t == typeof(long))
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? new LiteralValue(l) : Bad("a whole number");
            if (t == typeof(float))
                return v.ValueKind == JsonValueKind.Number ? new LiteralValue((float)v.GetDouble()) : Bad("a number");
            if (t == typeof(double))
                return v.ValueKind == JsonValueKind.Number ? new LiteralValue(v.GetDouble()) : Bad("a number");
            if (t == typeof(bool))
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? new LiteralValue(v.GetBoolean()) : Bad("true or false");
            if (t == typeof(string))
                return v.ValueKind == JsonValueKind.String ? new LiteralValue(v.GetString()) : Bad("a string");
            if (t.IsEnum)
            {
                // Enum.TryParse also takes digits, so "99" could parse; IsDefined refuses a value
                // the enum does not name.
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var ev) && Enum.IsDefined(t, ev!))
                    return new LiteralValue(ev);
                return Bad($"one of {string.Join(", ", Enum.GetNames(t))}");
            }
            if (t == typeof(Vector2))
                return Numbers(v, 2) is { } a2 ? new LiteralValue(new Vector2(a2[0], a2[1])) : Bad("[x, y]");
            if (t == typeof(Vector3))
                return Numbers(v, 3) is { } a3 ? new LiteralValue(new Vector3(a3[0], a3[1], a3[2])) : Bad("[x, y, z]");
            if (t == typeof(Vector4))
                return Numbers(v, 4) is { } a4 ? new LiteralValue(new Vector4(a4[0], a4[1], a4[2], a4[3])) : Bad("[x, y, z, w]");
            if (t == typeof(Quaternion))
                return Numbers(v, 3) is { } e3 ? new LiteralValue(Euler.FromDegrees(e3[0], e3[1], e3[2])) : Bad("Euler degrees [x, y, z]");
            if (t == typeof(Color))
            {
                if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var hex)) return new LiteralValue(hex);
                // Numbers gives null on a wrong count, so [1, 0.5, 0] fails the first try, is read
                // by the second and gets alpha 1 below. Parts outside 0 to 1 are refused, not
                // clamped.
                var rgba = Numbers(v, 4) ?? Numbers(v, 3);
                if (rgba is not null && Array.TrueForAll(rgba, x => x is >= 0 and <= 1))
                    return new LiteralValue(new Color(rgba[0], rgba[1], rgba[2], rgba.Length == 4 ? rgba[3] : 1f));
                return Bad("a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] from 0 to 1");
            }
            if (t == typeof(SceneObject))
            {
                if (v.ValueKind != JsonValueKind.String) return Bad("an object path");
                return ResolvePath(v.GetString()!, path, label) is { } target ? new ObjectRefValue(target) : null;
            }
            if (typeof(Component).IsAssignableFrom(t))
            {
                if (v.ValueKind != JsonValueKind.String) return Bad($"the path of an object with a {t.Name}");
                var target = ResolvePath(v.GetString()!, path, label);
                if (target is null) return null;
                // Takes the first component of type t or derived from it, so a subclass can fill a
                // field of its base class. The result is a position in the object's list: 1 when
                // the second component is the first to fit.
                int index = target.Components.FindIndex(c => t.IsAssignableFrom(c.Type));
                if (index < 0)
                {
                    Problem(path, label, $"object '{target.Path}' has no {t.Name} component");
                    return null;
                }
                return new ComponentRefValue(target, index);
            }
            if (t == typeof(Template))
            {
                if (v.ValueKind != JsonValueKind.String) return Bad("a template file");
                // The loader gets the same problem list, and its flag decides whether a further
                // problem naming this field is added. Either way, a null template leaves the field
                // unset.
                var template = loader.LoadTemplate(v.GetString()!, problems, out bool reported);
                if (template is null && reported) Problem(path, label, $"template '{v.GetString()}' cannot be used");
                return template is null ? null : new LiteralValue(template);
            }
            if (t == typeof(OperationBinding)) return ReadBinding(v, path, label);
            if (t == typeof(Meshes.Mesh))
            {
                if (v.ValueKind != JsonValueKind.String) return Bad("a mesh name");
                if (Meshes.MeshLibrary.TryGet(v.GetString()!, out var mesh)) return new LiteralValue(mesh);
                Problem(path, label, $"unknown mesh '{v.GetString()}' (known: {string.Join(", ", Meshes.MeshLibrary.Names)})");
                return null;
            }
            if (t == typeof(Audio.AudioClip))
            {
                if (v.ValueKind != JsonValueKind.String) return Bad("a sound name");
                if (Audio.ClipLibrary.TryGet(v.GetString()!, out var clip)) return new LiteralValue(clip);
                Problem(path, label, $"unknown sound '{v.GetString()}' (known: {string.Join(", ", Audio.ClipLibrary.Names)})");
                return null;
            }
            // Items are converted with the element type, so lists of references or vectors work
            // too. The loop goes on after a bad item to report the others: [1, "x", 2.5] for a
            // list of int reports items [1] and [2]. The list is then refused whole, so none is
            // set with items missing.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (v.ValueKind != JsonValueKind.Array) return Bad("a list");
                var element = t.GetGenericArguments()[0];
                var items = new List<ValueSpec>();
                int k = 0;
                bool ok = true;
                foreach (var item in v.EnumerateArray())
                {
                    var value = Convert(element, item, path, $"{label}[{k++}]");
                    if (value is null) ok = false;
                    else items.Add(value);
                }
                return ok ? new ListValue(t, items) : null;
            }
            Problem(path, label, $"a field of type {t.Name} cannot be set from content");
            return null;
        }

        /// <summary>
        /// Checks the target, component and operation during loading, so a misspelt name shows up
        /// as a content problem and not when the binding is used.
        /// </summary>
        private ValueSpec? ReadBinding(JsonElement v, string path, string label)
        {
            if (v.ValueKind != JsonValueKind.Object
                || !v.TryGetProperty("target", out var targetPath) || targetPath.ValueKind != JsonValueKind.String
                || !v.TryGetProperty("component", out var compName) || compName.ValueKind != JsonValueKind.String
                || !v.TryGetProperty("operation", out var op) || op.ValueKind != JsonValueKind.String)
            {
                Problem(path, label, "expected {\"target\": object path, \"component\": type, \"operation\": name, \"arg\": optional whole number}");
                return null;
            }
            CheckKeys(v, file, path, problems, "target", "component", "operation", "arg");
            // Null stands for no argument, and Exists is told whether there is one. Writing "arg":
            // null is refused as not a number; the key has to be left out.
            int? arg = null;
            if (v.TryGetProperty("arg", out var a))
            {
                if (a.ValueKind == JsonValueKind.Number && a.TryGetInt32(out var ai)) arg = ai;
                else
                {
                    Problem(path, label, $"\"arg\" must be a whole number, found {Describe(a)}");
                    return null;
                }
            }
            var target = ResolvePath(targetPath.GetString()!, path, label);
            if (target is null) return null;
            var name = compName.GetString()!;
            // Matches the exact class name, whereas a component field in Convert also accepts a
            // subclass. Of several with that name the first is taken.
            int index = target.Components.FindIndex(c => c.Type.Name == name);
            if (index < 0)
            {
                Problem(path, label, $"object '{target.Path}' has no {name} component");
                return null;
            }
            var type = target.Components[index].Type;
            var operation = op.GetString()!;
            if (!OperationBinding.Exists(type, operation, arg is not null))
            {
                Problem(path, label, $"unknown operation: {OperationBinding.Describe(type, operation, arg)}");
                return null;
            }
            return new BindingValue(target, index, operation, arg);
        }

        /// <summary>
        /// Finds the one object with this path, counted from the file's root and not from the
        /// object holding the reference, so "/Bay/Lamp" and "Bay/Lamp" are the same. It needs the
        /// finished first pass, and it refuses a path that several objects share.
        /// </summary>
        private ObjectSpec? ResolvePath(string reference, string path, string label)
        {
            var key = reference.TrimStart('/');
            if (!_byPath.TryGetValue(key, out var found))
            {
                Problem(path, label, $"dangling reference: no object '{reference}' in this file");
                return null;
            }
            if (found.Count > 1)
            {
                Problem(path, label, $"ambiguous reference: {found.Count} objects have the path '{reference}'");
                return null;
            }
            return found[0];
        }

        /// <summary>
        /// Reads exactly count numbers, or returns null without reporting, so callers can try
        /// another count or word the problem themselves. Callers run InRange first, which keeps the
        /// casts from giving infinity.
        /// </summary>
        private float[]? Numbers(JsonElement v, int count)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return null;
            var result = new float[count];
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number) return null;
                result[i++] = (float)x.GetDouble();
            }
            return result;
        }

        private Vector3? ReadVector3(JsonElement v, string path, string field)
        {
            if (!InRange(v, path, field)) return null;
            if (Numbers(v, 3) is { } a) return new Vector3(a[0], a[1], a[2]);
            Problem(path, field, $"expected [x, y, z], found {Describe(v)}");
            return null;
        }

        private static string TypeWords(Type t) => t == typeof(int) ? "a whole number" : t == typeof(bool) ? "true or false" : $"a {t.Name}";
    }
}
