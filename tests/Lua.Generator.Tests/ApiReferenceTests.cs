/*
 * Checks the two texts LuaApiWriter makes from the exported classes: the readable reference and
 * the annotations for editors. Both are built once from the same class list and summaries, and the
 * theories then search the finished strings for fragments. The fragments follow the signatures,
 * order and doc comments of the Fixture types, so renaming a member or rewording a summary there
 * needs the same change here. The last test looks at what must be absent.
 */
using Orix.Lua;

namespace Orix.Lua.Generator.Tests;

/// <summary>The Lua API reference and the editor annotations written from this assembly's export list.</summary>
public sealed class ApiReferenceTests
{
    /// <summary>
    /// Static initializers run from top to bottom, so the class list and the summaries must stay
    /// above the two texts that take them.
    /// </summary>
    static readonly LuaApiClass[] s_classes = LuaApiList.Classes();
    static readonly Dictionary<string, string> s_docs = LuaApiWriter.ReadSummaries(AppContext.BaseDirectory);
    static readonly string s_reference = LuaApiWriter.Reference(s_classes, s_docs);
    static readonly string s_annotations = LuaApiWriter.Annotations(s_classes, s_docs);

    /// <summary>
    /// Static members are written with the class name and a dot, instance members with obj and a
    /// colon. Out and ref parameters become named results after the return value: TryHalf(int v,
    /// out int half) gives boolean, half: number. A fragment that ends in a line break also pins
    /// the end of the line, so obj.size would fail if a read-only mark followed it.
    /// </summary>
    [Theory]
    // forms in Lua terms: class-table calls, object calls, optional values, tables, functions, extra results
    [InlineData("- `Gadget.New(label: string) → Gadget`")]
    [InlineData("- `obj:Grow(by?: number) → number`")]
    [InlineData("- `obj:TryHalf(v: number) → boolean, half: number`")]
    [InlineData("- `obj:Split(v: number) → quotient: number, rest: number`")]
    [InlineData("- `Gadget.Swap(a: number, b: number) → a: number, b: number`")]
    [InlineData("- `Gadget.Tag(head: string, ...: string) → string`")]
    [InlineData("- `Gadget.Join(parts: string[]|Array<string>) → string`")]
    [InlineData("- `Gadget.Total(v: number[]|List<number>) → number`")]
    [InlineData("- `Gadget.Tally(d: table<string, number>|Dictionary<string, number>) → string`")]
    [InlineData("- `obj:Apply(f: fun(arg: number): number, v: number) → number`")]
    [InlineData("- `Gadget.Opt(v: number?) → string`")]
    [InlineData("- `obj:Kind(t: Type) → string`")]
    // variables, read-only marks, events, indexers, results that are host collections
    [InlineData("- `obj.label`: `string` *read-only*")]
    [InlineData("- `obj.size`: `number`\n")]
    [InlineData("- `Gadget.Version`: `number` *read-only*")]
    [InlineData("- `obj.changed`: event, handler `fun(obj: string)`")]
    [InlineData("- `obj[key: string]`: `number` *read-only*")]
    [InlineData("- `obj.scores`: `List<number>`")]
    [InlineData("- `obj.stock`: `Dictionary<string, number>`")]
    [InlineData("- `obj.numbers`: `Array<number>`")]
    // enums, operators, bases, nesting, groups and the doc comments
    [InlineData("### Mode\n\n*enum*\n\n- `Mode.Off` = 0\n- `Mode.Slow` = 2\n- `Mode.Fast` = 5\n- `Mode.IntToEnum(value: number) → Mode`")]
    [InlineData("- operator `Money + Money → Money`")]
    [InlineData("- operator `number * Money → Money`")]
    [InlineData("- operator `-Money → Money`")]
    [InlineData("- operator `Money <= Money → boolean`")]
    [InlineData("### Widget\n\n*class*, base `Gadget`\n\n- `Widget.New() → Widget`\n- `obj:Own() → string`\n- `obj:Middling() → string`")]
    [InlineData("### Outer.Box\n")]
    [InlineData("## Fixture\n")]
    [InlineData("### Gadget\n\n*class*. Overloads, variables, an indexer, events, delegates and results through out parameters.")]
    [InlineData("- `Meter.FromFastBody() → number` — 1 when called from a fast body, 0 from a full entry (the generated callers' names tell).")]
    public void The_reference_gives_each_member_in_Lua_terms(string fragment) => Assert.Contains(fragment, s_reference);

    /// <summary>
    /// Extra results become further return lines, as with TryHalf, whose out parameter leaves the
    /// parameter list. The first overload of Name supplies the function line and the second an
    /// overload line, where self is spelled out because that form has no colon.
    /// </summary>
    [Theory]
    [InlineData("---@meta\n")]
    [InlineData("---@class Widget: Gadget\n")]
    [InlineData("---@field label string (read-only)\n")]
    [InlineData("---@field changed LuaEvent handler fun(obj: string)\n")]
    [InlineData("---@field [string] number\n")]
    [InlineData("---@param by? number\n---@return number\nfunction Gadget:Grow(by) end")]
    [InlineData("---@param v number\n---@return boolean\n---@return number half\nfunction Gadget:TryHalf(v) end")]
    [InlineData("---@param head string\n---@param ... string\n---@return string\nfunction Gadget.Tag(head, ...) end")]
    [InlineData("---@return string\n---@overload fun(self: Gadget, prefix: string): string\nfunction Gadget:Name() end")]
    [InlineData("---@enum Mode\nMode = {\n    Off = 0,\n    Slow = 2,\n    Fast = 5,\n}\n")]
    [InlineData("---@operator add(Money): Money\n")]
    [InlineData("---@operator unm: Money\n")]
    [InlineData("---@class Outer.Box\n")]
    [InlineData("---Members of the shapes the native guard calls directly: numbers in, a number, a boolean or nothing out.\n---@class Meter\n")]
    public void The_annotations_give_each_member_in_the_language_server_form(string fragment) => Assert.Contains(fragment, s_annotations);

    [Fact]
    public void Members_left_out_of_the_glue_are_left_out_of_the_reference()
    {
        // The whole text is searched, summaries included, so the word must not turn up in any
        // exported name or doc comment of the fixture.
        Assert.DoesNotContain("Secret", s_reference);
        Assert.DoesNotContain("Secret", s_annotations);
        // the exported base documents its own members; the class below it names it as its base
        var widget = s_classes.Single(c => c.Name == "Widget");
        // Scripts can still call Widget.Pick, but they find it through Gadget, so listing it here
        // would document it twice.
        Assert.DoesNotContain(widget.Members, m => m.Name == "Pick");
        // The direct base is Middle, which is not exported, so the nearest exported class is named
        // instead.
        Assert.Equal("Gadget", widget.Base);
    }
}
