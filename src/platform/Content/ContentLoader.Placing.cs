/*
 * Turns a "place" entry of a content file into the file's own copy of a template. ReadPlaced
 * obtains the template through the loader, copies its tree, registers every object of the copy,
 * then applies the overrides, first to the copy's root and then to the children named by path.
 * Problems go into the reader's shared list and reading carries on, so one pass can report
 * several. Field overrides are only matched to a component here and queued in _pending; their
 * values are not checked at this point.
 */
using System.Text.Json;

namespace ShootingRange.Platform.Content;

public sealed partial class ContentLoader
{
    private sealed partial class FileReader
    {
        private static readonly string[] PlacedKeys = ["place", "name", "tag", "active", "position", "rotation", "scale", "fields", "children"];
        /// <summary>
        /// No "children" here: a deeper object is reached by a longer path such as "Arm/Hand", not
        /// by nesting overrides.
        /// </summary>
        private static readonly string[] OverrideKeys = ["tag", "active", "position", "rotation", "scale", "fields"];

        /// <summary>
        /// A placed copy of a template: the template's objects become this file's own (other objects may refer to
        /// them by path), then the copy's name, looks and overrides of fields and named children apply.
        /// </summary>
        private void ReadPlaced(JsonElement e, JsonElement place, string parentPath, string fallbackName, List<ObjectSpec> into)
        {
            var name = ReadName(e, parentPath, fallbackName, required: false);
            string label = parentPath + (name ?? fallbackName);
            Template? template = null;
            string templateFile = place.ValueKind == JsonValueKind.String ? place.GetString()! : "";
            if (place.ValueKind != JsonValueKind.String) Problem(label, "place", $"expected a template file, found {Describe(place)}");
            else template = loader.TemplateToPlace(templateFile, file, label, problems);

            // Checked before copying, so an oversized template costs no copy. Reaching MaxObjects
            // exactly is allowed: with 10 objects left, a template of 10 fits and one of 11 is
            // refused.
            if (template is not null && _objects + template.ObjectCount > MaxObjects)
            {
                Problem(label, "place", $"too many objects: placing '{templateFile}' ({template.ObjectCount} objects) takes this file past {MaxObjects}");
                template = null;
            }
            ObjectSpec node;
            if (template?.Root is { } root)
            {
                var map = new Dictionary<ObjectSpec, ObjectSpec>(ReferenceEqualityComparer.Instance);
                node = root.Copy(name ?? root.Name, parentPath, map);
                // Must follow the complete Copy, because a field may point at an object that is
                // copied later and is not in the map until then.
                node.RemapFields(map);
            }
            else node = new ObjectSpec { Name = name ?? fallbackName, Path = label };
            // Runs for a failed placement too, so its key mistakes are reported in the same pass.
            CheckKeys(e, file, node.Path, problems, PlacedKeys);
            RegisterTree(node);
            into.Add(node);
            if (template is null) return;

            ReadLooks(e, node);
            ReadFieldOverrides(e, node, templateFile);
            if (!e.TryGetProperty("children", out var children)) return;
            if (children.ValueKind != JsonValueKind.Object)
            {
                Problem(node.Path, "children", "a placed template's \"children\" is an object of overrides by child path, {\"Child/Path\": {...}}");
                return;
            }
            // A set of its own, not _seen: ReadFieldOverrides clears _seen on each pass of this
            // loop, which would forget the earlier keys.
            var seenChildren = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in children.EnumerateObject())
            {
                if (!seenChildren.Add(p.Name))
                {
                    Problem(node.Path, "children", $"duplicate key '{p.Name}'");
                    continue;
                }
                // The path starts below the copy, so the copy's own name is not part of it.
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

        private void RegisterTree(ObjectSpec node)
        {
            Register(node);
            foreach (var c in node.Children) RegisterTree(c);
        }

        /// <summary>A child of a placed copy by its path below the copy; a path the template lacks is a problem.</summary>
        private ObjectSpec? FindInCopy(ObjectSpec copy, string relative, string templateFile)
        {
            var current = copy;
            // For "Arm/Hand", finds Arm among the copy's children, then Hand among Arm's. Each
            // step needs exactly one match, so two children named Arm make the path ambiguous even
            // if only one has a Hand.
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
            // _seen is shared by the reader, so names left from the previous object must go before
            // this one's are checked.
            _seen.Clear();
            foreach (var p in fields.EnumerateObject())
            {
                string label = $"fields, component {p.Name}";
                if (Repeated(p.Name, target.Path, "fields")) continue;
                ComponentSpec? comp = null;
                int count = 0;
                // Scans all components instead of stopping at the first match, since two of the
                // same type name leave the override without a clear target.
                foreach (var c in target.Components)
                    if (c.Type.Name == p.Name)
                    {
                        comp ??= c;
                        count++;
                    }
                if (count != 1)
                {
                    Problem(target.Path, label, count == 0
                        ? $"this object of template '{templateFile}' has no {p.Name} component"
                        : $"ambiguous: this object of template '{templateFile}' has {count} {p.Name} components");
                    continue;
                }
                // The queued JsonElement belongs to a document that is disposed once Read returns,
                // so _pending has to be worked through before then.
                if (p.Value.ValueKind != JsonValueKind.Object) Problem(target.Path, label, $"expected an object of fields, found {Describe(p.Value)}");
                else _pending.Add((target, comp!, p.Value));
            }
        }
    }
}
