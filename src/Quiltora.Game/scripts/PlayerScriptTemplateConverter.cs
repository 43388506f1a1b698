/*
 * Turns the JSON form of a script into a PlayerScript with its step components and writes it back
 * out. Read checks the outer keys, then has ReadStep choose each step's class by "$type" and
 * deserialize the remaining keys into it; Write goes the other way. Both use stepOptions, whose
 * OnlyStepFields modifier decides which members are data, so written and accepted step keys follow
 * one rule. A wrong shape, an unknown key or an unknown step type ends in a JsonException.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Quiltora.Engine;

namespace Quiltora.Game.Scripts;

/// <summary>
/// Reads a script template, { "name": …, "actions": [ { "$type": "SA_Wait", "Time": 1 }, … ] },
/// into a template object that lives in no world: a <see cref="PlayerScript"/> with its steps as
/// components of the same object, each step's <c>Owner</c> set. "$type" names a step class of
/// this game (<see cref="ScriptActionTypes"/>); a step's keys are the public fields its class
/// declares, and any other key is an authoring error.
/// </summary>
public sealed class PlayerScriptTemplateConverter : JsonConverter<PlayerScript>
{
    private const string TypeKey = "$type";

    /// <summary>
    /// Members that OnlyStepFields removes count as unmapped, so a step key naming an engine or
    /// base member is refused just like a misspelt one.
    /// </summary>
    private static readonly JsonSerializerOptions stepOptions = new(DataAssets.SerializerOptions)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { OnlyStepFields } },
        Converters = { new PointJsonConverter() },
    };

    public override PlayerScript Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (JsonNode.Parse(ref reader) is not JsonObject node)
        {
            throw new JsonException("a script template must be an object { \"name\", \"actions\" }");
        }
        foreach (var (key, _) in node)
        {
            if (key is not ("name" or "actions"))
            {
                throw new JsonException($"a script template has no key '{key}'");
            }
        }
        var name = node["name"] is JsonValue n && n.TryGetValue<string>(out var text) ? text : "Script";
        // An empty list is refused because PlayerScript starts from actions[0] and reports itself
        // done when its last step ends; without steps it would never finish.
        if (node["actions"] is not JsonArray steps || steps.Count == 0)
        {
            throw new JsonException($"script template '{name}' needs at least one step in \"actions\"");
        }
        var template = new SceneObject(name);
        var script = template.AddComponent<PlayerScript>();
        foreach (var step in steps)
        {
            var action = ReadStep(step, name);
            template.AddComponent(action);
            action.Owner = script;
            // File order is run order: OnActionEnd starts the entry after the one that ended.
            script.actions.Add(action);
        }
        return script;
    }

    private static ScriptAction ReadStep(JsonNode? step, string script)
    {
        if (step is not JsonObject fields)
        {
            throw new JsonException($"script template '{script}': a step must be an object with \"$type\"");
        }
        var typeName = fields[TypeKey] is JsonValue t && t.TryGetValue<string>(out var s) ? s : null;
        var type = (typeName == null ? null : ScriptActionTypes.Resolve(typeName))
            ?? throw new JsonException($"script template '{script}': unknown step type '{typeName}'");
        // "$type" is no field of a step class and stepOptions rejects unknown keys, so it is left
        // out: { "$type": "SA_Wait", "Time": 1 } is read as { "Time": 1 }.
        var copy = new JsonObject();
        foreach (var (key, value) in fields)
        {
            if (key != TypeKey)
            {
                // Cloned because a JsonNode can have only one parent and value still belongs to
                // fields; assigning it directly would throw.
                copy[key] = value?.DeepClone();
            }
        }
        return (ScriptAction)(copy.Deserialize(type, stepOptions)
            ?? throw new JsonException($"script template '{script}': step '{typeName}' is empty"));
    }

    public override void Write(Utf8JsonWriter writer, PlayerScript value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("name", value.SceneObject?.Name ?? "Script");
        writer.WriteStartArray("actions");
        foreach (var action in value.actions)
        {
            var type = action.GetType();
            writer.WriteStartObject();
            writer.WriteString(TypeKey, type.Name);
            // The runtime type is passed since the list's element type, ScriptAction, would leave
            // out the fields of the concrete step.
            if (JsonSerializer.SerializeToNode(action, type, stepOptions) is JsonObject fields)
            {
                foreach (var (key, field) in fields)
                {
                    writer.WritePropertyName(key);
                    // JsonObject holds a JSON null as a null reference, so there is no node to
                    // call WriteTo on.
                    if (field == null)
                    {
                        writer.WriteNullValue();
                    }
                    else
                    {
                        field.WriteTo(writer);
                    }
                }
            }
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>Only the fields a step class declares itself are data; the engine's and the base's members are not.</summary>
    private static void OnlyStepFields(JsonTypeInfo info)
    {
        if (!info.Type.IsSubclassOf(typeof(ScriptAction)) || info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var declaring = (info.Properties[i].AttributeProvider as FieldInfo)?.DeclaringType;
            // Properties have no FieldInfo and go. IsSubclassOf is false for ScriptAction itself,
            // so its own fields go too, while those of a class between it and the concrete step
            // stay.
            if (declaring == null || !declaring.IsSubclassOf(typeof(ScriptAction)))
            {
                info.Properties.RemoveAt(i);
            }
        }
    }
}
