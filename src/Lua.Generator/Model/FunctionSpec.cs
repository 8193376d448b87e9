namespace Orix.Lua.Generator;

/// <summary>A Lua function: a constructor, a method group or an operator, its overloads told apart at call time.</summary>
/// <param name="Invalid">the error text when no overload takes the arguments</param>
/// <param name="Unary">Lua hands the operand of a unary operator twice</param>
/// <param name="FixedErrors">a wrong count or argument gets the fixed text</param>
/// <param name="Results">the result count registered (-1: it varies)</param>
sealed record FunctionSpec(string LuaName, string Wrapper, FunctionKind Kind, string Invalid, bool Unary, bool FixedErrors, int Results,
    SelfSpec Self, EquatableArray<MethodSpec> Methods, ApiMemberSpec Api) : MemberSpec(Api);
