namespace System.Runtime.CompilerServices;

// records need it; netstandard2.0 lacks it
static class IsExternalInit;
