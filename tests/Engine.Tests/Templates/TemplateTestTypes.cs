/*
 * Supplies the enums, value types, data classes and components that template JSON is loaded into
 * by the tests. TplProbe is the main subject: it carries a field for many of the supported value
 * shapes, and its lifecycle methods and event targets append to the static TplLog, so a test can
 * read back the order of calls. TplCurve and TplRange parse their own JSON, while the twin and
 * loose types at the end share short names across namespaces to exercise type lookup.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Tests.Templating
{
    public enum TplMode { Idle, Run, Jump }

    public struct TplColour { public float R, G, B, A; }
    public struct TplColour32 { public byte R, G, B, A; }

    public sealed class TplStats
    {
        /// <summary>
        /// The non-zero defaults let a test tell a field that the JSON left out from one that was
        /// read as zero.
        /// </summary>
        [TemplateField] public int Hp = 10;
        [TemplateField] public float Speed = 2;
        [TemplateField] public List<int> Marks = new();
    }

    /// <summary>Reads itself through the constructor form of the extension point.</summary>
    public sealed class TplCurve(JsonElement e)
    {
        /// <summary>
        /// Counts the array's elements without looking inside them, so three keys of any shape give
        /// 3; GetArrayLength throws if the element isn't an array.
        /// </summary>
        public readonly int Keys = e.GetArrayLength();
    }

    /// <summary>Reads itself through the static factory form of the extension point.</summary>
    public sealed class TplRange
    {
        public float Min, Max;
        /// <summary>
        /// [1, 4] gives Min 1 and Max 4; an array of another length throws FormatException, which
        /// lets a test provoke a failure inside a custom reader.
        /// </summary>
        public static TplRange FromTemplate(JsonElement e) =>
            e.GetArrayLength() == 2 ? new TplRange { Min = e[0].GetSingle(), Max = e[1].GetSingle() } : throw new FormatException("two numbers");
    }

    public sealed class TplSettings : SettingsAsset
    {
        [TemplateField] public float Volume = 1;
        [TemplateField] public TplColour Player;
    }

    /// <summary>Records what the tests look at: calls, lifecycle order.</summary>
    public static class TplLog
    {
        /// <summary>
        /// The list is static and nothing here empties it, so lines from earlier tests stay until a
        /// caller clears them.
        /// </summary>
        public static readonly List<string> Lines = new();
    }

    public class TplProbe : Component
    {
        [TemplateField] public int Count;
        [TemplateField] public float Speed;
        [TemplateField] public string? Label;
        [TemplateField] public bool Flag;
        [TemplateField] public TplMode Mode;
        [TemplateField] public uint Mask;
        [TemplateField] public Vector2 Size;
        [TemplateField] public Vector3 Offset;
        /// <summary>
        /// Starts as identity because a default Quaternion is all zeros, which is not a rotation.
        /// </summary>
        [TemplateField] public Quaternion Turn = Quaternion.Identity;
        [TemplateField] public TplColour Tint;
        [TemplateField] public TplColour32 Tint32;
        [TemplateField] public Vector4 Tint4;
        [TemplateField] public TplStats Stats = new();
        [TemplateField] public float[] Weights = [];
        [TemplateField] public List<string> Names = new();
        [TemplateField] public IReadOnlyList<int> Ids = [];
        [TemplateField] public List<TplStats> Levels = new();
        [TemplateField] public TplRange? Range;
        [TemplateField] public TplCurve? Curve;
        [TemplateField] public SceneObject? Target;
        [TemplateField] public Transform? Anchor;
        [TemplateField] public TplProbe? Peer;
        [TemplateField] public List<Transform> Points = new();
        [TemplateField] public SceneObject? Prefab;
        [TemplateField] public TplSettings? Settings;
        [TemplateField] public TemplateEvent Clicked = new();
        [TemplateField] public TemplateEvent<int> Changed = new();
        /// <summary>
        /// The property has no setter, so the attribute is aimed at the compiler-made backing
        /// field.
        /// </summary>
        [field: TemplateField] public TemplateEvent Pressed { get; } = new();
        /// <summary>
        /// Private on purpose of coverage: JSON addresses it by its exact name, and tests read it
        /// through Secret.
        /// </summary>
        [TemplateField] int _secret = 0;
        [TemplateField] public float Gain { get; set; }
        /// <summary>
        /// Carries no TemplateField attribute, unlike its neighbours, so it stands for state
        /// outside the template's fields.
        /// </summary>
        public int NotCopied = 7;

        public int Secret => _secret;
        public bool WokeWithPeer, HasStarted;
        public int WakeCount;

        protected internal override void OnWake()
        {
            WakeCount++;
            // Records whether the reference was already filled in at wake time; checking Peer
            // later could not show that order.
            WokeWithPeer = Peer is not null;
            TplLog.Lines.Add("wake " + Name);
        }

        protected internal override void OnStart()
        {
            HasStarted = true;
            TplLog.Lines.Add("start " + Name);
        }

        protected internal override void OnUpdate() { }

        public void Ping() => TplLog.Lines.Add(Name + ".Ping");
        public void Say(string text) => TplLog.Lines.Add(Name + ".Say " + text);
        public void Take(int value) => TplLog.Lines.Add(Name + ".Take " + value);
    }

    public sealed class TplOther : Component { }
}

namespace Engine.Tests.Templating.TwinA { public sealed class TplTwin : Component { } }
namespace Engine.Tests.Templating.TwinB { public sealed class TplTwin : Component { } }
namespace Engine.Tests.Templating.TwinA { public sealed class TplLoose : Component { } }

/// <summary>A component without namespace, as the game has them, beside a namespaced one of the same name.</summary>
public sealed class TplLoose : Engine.Component { }
