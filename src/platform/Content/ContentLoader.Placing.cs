/*
 * Reads objects that place a copy of a template, which ReadObject hands over when it finds a
 * "place" key. ReadPlaced gets the template from the loader, copies its tree, registers the copy
 * under paths of this file and then applies the file's changes in a fixed order: looks, fields,
 * named children, added objects. Field overrides are not converted here but join _pending, so they
 * may refer to objects anywhere in the file. Added objects go back through ReadObject and may
 * place templates themselves.
 */
using System.Text.Json;

namespace ShootingRange.Platform.Content;

public sealed partial class ContentLoader
{
    private sealed partial class FileReader
    {
        /// <summary>
        /// There is no "components" key: "fields" can change values on the template's components
        /// but not add a component.
        /// </summary>
        private static readonly string[] PlacedKeys = ["place", "name", "tag", "active", "position", "rotation", "scale", "fields", "children", "add"];
        private static readonly string[] AddKeys = ["before", "objects"];
        private static readonly string[] OverrideKeys = ["tag", "active", "position", "rotation", "scale", "fields"];

        /// <summary>
        /// A placed copy of a template: the template's objects become this file's own (other objects may refer to
        /// them by path), then the copy's name, looks and overrides of fields and named children apply.
        /// </summary>
        private void ReadPlaced(JsonElement e, JsonElement place, string parentPath, string fallbackName, List<ObjectSpec> into)
        {
            // The name may be missing, since the template's root can supply one. Until the
            // template is known, problems are labelled with the fallback.
            var name = ReadName(e, parentPath, fallbackName, required: false);
            string label = parentPath + (name ?? fallbackName);
            Template? template = null;
            string templateFile = place.ValueKind == JsonValueKind.String ? place.GetString()! : "";
            if (place.ValueKind != JsonValueKind.String) Problem(label, "place", $"expected a template file, found {Describe(place)}");
            else template = loader.TemplateToPlace(templateFile, file, label, problems);

            // Checked before copying, so an oversized tree is not built: with 99,990 objects
            // registered, a template of 20 is refused.
            if (template is not null && _objects + template.ObjectCount > MaxObjects)
            {
                Problem(label, "place", $"too many objects: placing '{templateFile}' ({template.ObjectCount} objects) takes this file past {MaxObjects}");
                template = null;
            }
            // Without a template an empty object takes the place, so its path exists and
            // references to it do not raise problems of their own.
            ObjectSpec node;
            if (template?.Root is { } root)
            {
                // Pairs the template's objects with their copies by identity. Copy must finish the
                // tree before RemapFields uses the map, as a field may refer to an object copied
                // later.
                var map = new Dictionary<ObjectSpec, ObjectSpec>(ReferenceEqualityComparer.Instance);
                node = root.Copy(name ?? root.Name, parentPath, map);
                node.RemapFields(map);
            }
            else node = new ObjectSpec { Name = name ?? fallbackName, Path = label };
            CheckKeys(e, file, node.Path, problems, PlacedKeys);
            // Covers the template's objects; those from "add" register themselves in ReadObject
            // and must not be counted again.
            RegisterTree(node);
            into.Add(node);
            // Overrides are not checked without a template, as the children and components they
            // name would all seem to be missing.
            if (template is null) return;

            // "add" comes last so that child overrides search just the template's objects; an
            // added one of the same name would make a child path ambiguous.
            ReadLooks(e, node);
            ReadFieldOverrides(e, node, templateFile);
            ReadChildOverrides(e, node, templateFile);
            ReadAdded(e, node, templateFile);
        }

        private void ReadChildOverrides(JsonElement e, ObjectSpec node, string templateFile)
        {
            if (!e.TryGetProperty("children", out var children)) return;
            if (children.ValueKind != JsonValueKind.Object)
            {
                Problem(node.Path, "children", "a placed template's \"children\" is an object of overrides by child path, {\"Child/Path\": {...}}");
                return;
            }
            // A set of its own, because ReadFieldOverrides clears _seen inside this loop and the
            // keys seen here would be lost.
            var seenChildren = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in children.EnumerateObject())
            {
                if (!seenChildren.Add(p.Name))
                {
                    Problem(node.Path, "children", $"duplicate key '{p.Name}'");
                    continue;
                }
                var child = FindInCopy(node, p.Name, templateFile);
                if (child is null) continue;
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    Problem(child.Path, null, $"expected an object of overrides ({string.Join(", ", OverrideKeys)}), found {Describe(p.Value)}");
                    continue;
                }
                CheckKeys(p.Value, file, child.Path, problems, OverrideKeys);
                ReadLooks(p.Value, child);
                ReadFieldOverrides(p.Value, child, templateFile);
            }
        }

        /// <summary>
        /// "add": [{"before": "Child", "objects": [...]}]: objects of the file's own that join the copy as children,
        /// before the named child of the copy (else after the last), so what is drawn over what stays the file's choice.
        /// </summary>
        private void ReadAdded(JsonElement e, ObjectSpec node, string templateFile)
        {
            if (!e.TryGetProperty("add", out var add)) return;
            if (add.ValueKind != JsonValueKind.Array)
            {
                Problem(node.Path, "add", "expected a list of {\"before\": \"Child\", \"objects\": [...]}");
                return;
            }
            int g = 0;
            foreach (var group in add.EnumerateArray())
            {
                string label = $"add #{g++}";
                if (group.ValueKind != JsonValueKind.Object)
                {
                    Problem(node.Path, label, $"expected {{\"before\": \"Child\", \"objects\": [...]}}, found {Describe(group)}");
                    continue;
                }
                CheckKeys(group, file, node.Path, problems, AddKeys);
                // Without "before" the group goes to the end, counted anew for each group so that
                // it follows the objects of earlier ones.
                int at = node.Children.Count;
                if (group.TryGetProperty("before", out var before))
                {
                    at = before.ValueKind == JsonValueKind.String ? ChildIndex(node, before.GetString()!) : -1;
                    if (at < 0)
                    {
                        Problem(node.Path, $"{label}, before", $"expected the name of one child of the copy of '{templateFile}', found {Describe(before)}");
                        continue;
                    }
                }
                if (!group.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                {
                    Problem(node.Path, $"{label}, objects", "expected a list of objects");
                    continue;
                }
                // Collected apart, so node.Children stays unchanged while they are read and the
                // index stays valid. With node as parent, their paths lie below the copy.
                var added = new List<ObjectSpec>();
                int i = 0;
                foreach (var o in objects.EnumerateArray()) ReadObject(o, node, $"#{i++}", added);
                // Catches clashes with the template's children, with earlier groups and within
                // this group. Clashing objects are reported but still inserted.
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var c in node.Children) names.Add(c.Name);
                foreach (var a in added)
                    if (!names.Add(a.Name))
                        Problem(a.Path, "name", $"the copy of '{templateFile}' already has a child '{a.Name}': a path must name one object");
                // Keeps the group together in written order: children [A, B] with X and Y before B
                // become [A, X, Y, B].
                node.Children.InsertRange(at, added);
            }
        }

        /// <summary>Where the one child of this name is, or -1 (none, or more than one).</summary>
        private static int ChildIndex(ObjectSpec node, string name)
        {
            // For children [A, B, B], A gives 0, while B and an unknown C both give -1.
            int found = -1;
            for (int i = 0; i < node.Children.Count; i++)
                if (node.Children[i].Name == name)
                {
                    if (found >= 0) return -1;
                    found = i;
                }
            return found;
        }

        private void RegisterTree(ObjectSpec node)
        {
            Register(node);
            foreach (var c in node.Children) RegisterTree(c);
        }

        /// <summary>A child of a placed copy by its path below the copy; a path the template lacks is a problem.</summary>
        private ObjectSpec? FindInCopy(ObjectSpec copy, string relative, string templateFile)
        {
            // Goes down one name at a time, as "Stand/Lamp" finds Stand and then Lamp below it.
            // Exactly one child must match at each step, so an override cannot fall on an
            // arbitrary one of several.
            var current = copy;
            foreach (var part in relative.Split('/'))
            {
                ObjectSpec? found = null;
                int count = 0;
                foreach (var c in current.Children)
                    if (c.Name == part)
                    {
                        found ??= c;
                        count++;
                    }
                if (count != 1)
                {
                    Problem(copy.Path, $"children, '{relative}'", count == 0
                        ? $"template '{templateFile}' has no child '{relative}'"
                        : $"ambiguous child: {count} objects of template '{templateFile}' have the path '{relative}'");
                    return null;
                }
                current = found!;
            }
            return current;
        }

        /// <summary>"fields": {"ComponentType": {"field": value}}; the values are read with everyone else's, once the whole file is known.</summary>
        private void ReadFieldOverrides(JsonElement e, ObjectSpec target, string templateFile)
        {
            if (!e.TryGetProperty("fields", out var fields)) return;
            if (fields.ValueKind != JsonValueKind.Object)
            {
                Problem(target.Path, "fields", "expected an object {\"ComponentType\": {\"field\": value}}");
                return;
            }
            // Holds component names in this loop. Repeated field names inside them are found by
            // ReadFields, after the loop has ended.
            _seen.Clear();
            foreach (var p in fields.EnumerateObject())
            {
                string label = $"fields, component {p.Name}";
                if (Repeated(p.Name, target.Path, "fields")) continue;
                ComponentSpec? comp = null;
                int count = 0;
                foreach (var c in target.Components)
                    if (c.Type.Name == p.Name)
                    {
                        comp ??= c;
                        count++;
                    }
                // Two components of the same class cannot be told apart by name, so neither is
                // changed.
                if (count != 1)
                {
                    Problem(target.Path, label, count == 0
                        ? $"this object of template '{templateFile}' has no {p.Name} component"
                        : $"ambiguous: this object of template '{templateFile}' has {count} {p.Name} components");
                    continue;
                }
                // Queued against the copy's component, so ReadFields checks these values by the
                // same rules as fields written out in the file.
                if (p.Value.ValueKind != JsonValueKind.Object) Problem(target.Path, label, $"expected an object of fields, found {Describe(p.Value)}");
                else _pending.Add((target, comp!, p.Value));
            }
        }
    }
}
