/*
 * Holds the JSON that the loader tests read: a set of assets, the template Pin, and a scene with
 * two root objects. All wraps them as three sources for a single load, under file names that serve
 * as labels, since the text is passed in directly. The scene refers to both other texts and the
 * assets refer to Pin, so a text can be loaded only together with, or after, what it names. Tests
 * expect particular names, tallies, counts and call orders from this data, so an edit here can
 * break them.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

/// <summary>The fixture files the content tests load.</summary>
public static class ContentText
{
    /// <summary>
    /// The first source in All already refers forward: CurrentLevel and Levels name Pin, which the
    /// second source defines, so a load has to resolve references across its whole set of sources.
    /// Warm writes one colour as hex text and the other as four numbers, and both go into a list of
    /// Vector4. Tests look up Score, OnWin and RequestLevel by name.
    /// </summary>
    public const string Assets = """
        {
          "assets": [
            {"type": "FloatValue", "name": "Score", "initialValue": 2.5},
            {"type": "IntValue", "name": "Level", "initialValue": 3},
            {"type": "BoolValue", "name": "CanMove", "initialValue": true},
            {"type": "ObjectValue", "name": "CurrentLevel", "initialValue": {"template": "Pin"}},
            {"type": "FloatConstant", "name": "Gravity", "value": -9.81},
            {"type": "BoolConstant", "name": "HideAtEnd", "value": true},
            {"type": "EventChannel", "name": "OnWin"},
            {"type": "IntEventChannel", "name": "RequestLevel"},
            {"type": "ObjectList", "name": "Levels", "items": [{"template": "Pin"}, {"template": "Pin"}]},
            {"type": "IntList", "name": "Skip", "items": [1, 4]},
            {"type": "Palette", "name": "Warm", "colours": ["#FF8000FF", [1, 0, 0, 1]], "weight": 0.25}
          ]
        }
        """;

    /// <summary>
    /// Root and child carry different tallies, 1 and 2, so a test can tell which Receiver it has
    /// reached: one overrides an instance's transform and still expects 2 on Body. The Transform
    /// comes first because the loader rejects it anywhere else in the list.
    /// </summary>
    public const string Templates = """
        {
          "templates": [
            {
              "name": "Pin",
              "tag": "Pin",
              "layer": 8,
              "components": [
                {"type": "Transform", "localScale": [1, 2, 1]},
                {"type": "Receiver", "tally": 1}
              ],
              "children": [
                {"name": "Body", "components": [{"type": "Receiver", "tally": 2}]}
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Several numbers sit where a wrong conversion shows. 9007199254740993 is 2 to the power 53
    /// plus 1, which a double would round to 9007199254740992; 4000000000 is above the int limit of
    /// 2147483647; 255 is the top of a byte. This is a raw literal, so the backslashes in label are
    /// JSON escapes. NaN is a string because JSON has no such number. The listener's Count response
    /// has no arg, since the raised value fills it. Pin B uses components to override what Pin has,
    /// and addComponents for a HookRecorder that Pin lacks.
    /// </summary>
    public const string Scene = """
        {
          "objects": [
            {
              "name": "Root",
              "components": [
                {"type": "Transform", "localPosition": [1, 2, 3], "localRotation": {"euler": [0, 90, 0]}},
                {
                  "type": "Everything",
                  "flag": true,
                  "count": -7,
                  "big": 9007199254740993,
                  "speed": 0.1,
                  "precise": 0.30000000000000004,
                  "label": "tab\tquote\" é ✓",
                  "letter": "z",
                  "small": 255,
                  "unsignedCount": 4000000000,
                  "mood": "Sleepy",
                  "parts": "Head, Wings",
                  "v2": [1, 2],
                  "v3": [1.5, -2, 3e-3],
                  "v4": [1, 2, 3, 4],
                  "colour": "#33669980",
                  "tint": "#FF800040",
                  "glow": [1.5, 0.25, 0, 1],
                  "rotation": [0, 0, 0.70710677, 0.70710677],
                  "turned": {"euler": [90, 0, 0]},
                  "maybe": 5,
                  "notANumber": "NaN",
                  "numbers": [1, 2, 3],
                  "weights": [0.5, 0.25],
                  "points": [[0, 0, 0], [1, 1, 1]],
                  "stats": {"level": 4, "tags": ["a", "b"], "owner": {"ref": "Root/Child"}},
                  "span": {"min": -1, "max": 1},
                  "manyStats": [{"level": 1}, {"speed": 3}],
                  "shape": {"$type": "Circle", "label": "round", "radius": 2},
                  "other": {"ref": "Root/Child"},
                  "sibling": {"ref": "Other"},
                  "childTransform": {"ref": "Root/Child", "component": "Transform"},
                  "secondReceiver": {"ref": "Root/Child", "component": "Receiver", "index": 1},
                  "score": {"asset": "Score"},
                  "channel": {"asset": "OnWin"},
                  "template": {"template": "Pin"},
                  "templateReceiver": {"template": "Pin", "component": "Receiver"},
                  "list": {"asset": "Levels"},
                  "inlineRef": 0.75,
                  "sharedRef": {"asset": "Score"},
                  "constantRef": {"asset": "HideAtEnd"},
                  "objectRef": {"ref": "Other"},
                  "onSomething": [
                    {"target": {"ref": "Root/Child", "component": "Receiver"}, "method": "Ping"},
                    {"target": {"ref": "Root/Child", "component": "Receiver"}, "method": "Count", "arg": 3},
                    {"target": {"ref": "Root/Child", "component": "Receiver"}, "method": "Scale", "arg": 2},
                    {"target": {"ref": "Root/Child", "component": "Receiver"}, "method": "Scale", "arg": 0.5},
                    {"target": {"ref": "Root/Child", "component": "Receiver"}, "method": "Toggle", "arg": true},
                    {"target": {"ref": "Root/Child", "component": "Receiver"}, "method": "Say", "arg": "hi"},
                    {"target": {"ref": "Root/Child", "component": "Receiver"}, "method": "Take", "arg": {"asset": "Score"}},
                    {"target": {"ref": "Root/Child", "component": "Receiver"}, "method": "Point", "arg": {"ref": "Other"}},
                    {"target": {"asset": "OnWin"}, "method": "Raise"},
                    {"target": {"ref": "Other"}, "method": "SetActive", "arg": true}
                  ],
                  "hidden": 42
                }
              ],
              "children": [
                {
                  "name": "Child",
                  "active": false,
                  "components": [
                    {"type": "Receiver", "enabled": false},
                    {"type": "Receiver", "tally": 9}
                  ]
                },
                {"template": "Pin", "name": "Pin A"},
                {
                  "template": "Pin",
                  "name": "Pin B",
                  "layer": 9,
                  "components": [
                    {"type": "Transform", "localPosition": [0, 0, 5]},
                    {"type": "Receiver", "tally": 7}
                  ],
                  "addComponents": [{"type": "HookRecorder", "label": "added"}],
                  "children": [{"name": "Extra"}]
                }
              ]
            },
            {
              "name": "Other",
              "components": [
                {"type": "Everything", "label": "other"},
                {"type": "IntChannelListener", "channel": {"asset": "RequestLevel"}, "response": [{"target": {"ref": "Root/Child", "component": "Receiver", "index": 1}, "method": "Count"}]},
                {"type": "EventChannelListener", "channel": {"asset": "OnWin"}, "response": [{"target": {"ref": "Root/Child", "component": "Receiver", "index": 1}, "method": "Ping"}]}
              ]
            }
          ]
        }
        """;

    /// <summary>The three fixture files as one load.</summary>
    public static IReadOnlyList<ContentSource> All() =>
    [
        ContentSource.FromText("assets/core.json", Assets),
        ContentSource.FromText("templates/pin.json", Templates),
        ContentSource.FromText("scenes/Main.json", Scene),
    ];
}
