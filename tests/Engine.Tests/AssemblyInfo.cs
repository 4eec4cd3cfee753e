// Engine tests run one at a time. GameHost.Current is ambient (per async flow, falling back to the last host
// made current), the Time and FrameTask facades and Component.FindFirst read it, and a few tests inspect
// process-wide state (environment variables, files). Engine II: put your tests in this project under the same
// rule; do not add a second CollectionBehavior attribute.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
