using Snackhouse.TestSupport;

namespace Snackhouse.Engine.Tests.Services;

/// <summary>A fresh process state over a temporary data folder, and the log lines written meanwhile.</summary>
public abstract class ServiceTestBase : FreshProcessTest { }
