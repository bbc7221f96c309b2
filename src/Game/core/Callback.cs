namespace Snackhouse.Game.CallBackDelegate;

// The four listener signatures of the bus. Invariant on purpose: a name is bound to exactly one
// signature, and Callback<object> must not accept a Callback<string> listener.
public delegate void Callback();
public delegate void Callback<T>(T arg1);
public delegate void Callback<T, U>(T arg1, U arg2);
public delegate void Callback<T, U, V>(T arg1, U arg2, V arg3);
