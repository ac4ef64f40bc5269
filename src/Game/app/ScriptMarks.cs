namespace Digtown.Game.App;

/// <summary>Marks a class for the script registry (<see cref="ScriptManager"/>); a subclass of a marked class counts as marked.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, Inherited = true)]
public class DynamicScriptAttribute : Attribute;

/// <summary>A manager that <see cref="ManagerCNTR"/> creates at start-up.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RegisterManager : DynamicScriptAttribute;
