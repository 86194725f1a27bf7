namespace Faults.Tests.Scenes;

/// <summary>Valid scene files that use every part of the format, for the fuzzer to start from.</summary>
public static class FuzzSeeds
{
    public const string Menu = """
        {
          "name": "menu",
          "background": "#101820",
          "objects": [
            { "name": "Title", "rect": [20, 40, 320, 60], "text": { "text": "Menu", "size": 32, "colour": "#ffffffff", "align": "center", "valign": "middle" } },
            { "name": "Frame", "tag": "frame", "rect": [10, 120, 340, 400], "panel": { "colour": "#202830", "radius": 12, "border": "#405060" },
              "children": [
                { "name": "Logo", "rect": [130, 140, 100, 100], "image": { "asset": "images/logo.png", "tint": "#ffffff80" } },
                { "name": "Go", "rect": [60, 300, 240, 60],
                  "button": { "label": "Go", "size": 20, "interactable": true, "fill": "#2060a0", "labelColour": "#ffffff",
                    "onClick": [
                      { "component": "FuzzProbe", "method": "Pressed" },
                      { "object": "Go", "component": "FuzzProbe", "method": "PressedWith", "arg": 3 },
                      { "component": "FuzzProbe", "method": "Said", "arg": "hello" },
                      { "component": "FuzzProbe", "method": "Scaled", "arg": 0.5 },
                      { "object": "Hidden", "component": "FuzzProbe", "method": "Switched", "arg": true }
                    ] },
                  "components": [ { "type": "FuzzProbe", "fields": { "label": "go", "count": 2, "ratio": 0.25, "delay": 1.5, "flag": true } } ] }
              ] },
            { "name": "Hidden", "active": false, "tag": null, "components": [ { "type": "FuzzProbe" } ] },
            { "name": "Wiring", "components": [
                { "type": "FuzzLinks", "fields": {
                    "target": { "ref": "Frame" }, "label": { "ref": "Title" }, "button": { "ref": "Go" },
                    "panel": { "ref": "Frame" }, "image": { "ref": "Logo" }, "probe": { "ref": "Go" } } },
                { "type": "FuzzProbe", "fields": { "label": "second" } }
              ] }
          ]
        }
        """;

    public const string Plain = """
        {"name": "plain", "objects": [
          {"name": "A", "rect": [0, 0, 360, 640], "text": {"text": "Line one\nLine two \u00e9\u4e2d", "align": "left", "valign": "top"}},
          {"name": "B", "rect": [0, 600, 120, 40], "button": {"label": "Back", "onClick": [{"object": "C", "component": "FuzzProbe", "method": "Pressed"}]}},
          {"name": "C", "components": [{"type": "FuzzProbe", "fields": {"count": -7, "ratio": 1e3}}, {"type": "FuzzLinks", "fields": {"target": {"ref": "C"}, "probe": {"ref": "C"}}}]}
        ]}
        """;

    public static IReadOnlyList<(string File, string Text)> All { get; } = [("menu.json", Menu), ("plain.json", Plain)];
}
