/*
 * Records engine callbacks, messages and coroutine progress as "label.entry" strings in one static
 * list, so a test can check order across many components. Because the list outlives each test,
 * tests clear it before they rely on it. Messages, coroutines and delayed calls reach the methods
 * by name, so renaming one breaks the strings used by callers.
 */
using System.Collections;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

/// <summary>A component that writes every call it receives into a shared journal.</summary>
public class Probe : Component
{
    public static readonly List<string> Journal = new();

    public string Label = "";

    /// <summary>
    /// Lets a test act in the middle of delivery; Ping calls it after writing its entry, so the
    /// entry exists whatever the callback does.
    /// </summary>
    public Action<Probe>? OnMessage;

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Label}.Start");
    protected internal override void Update() => Journal.Add($"{Label}.Update");
    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    private void Ping(int value)
    {
        Journal.Add($"{Label}.Ping({value})");
        OnMessage?.Invoke(this);
    }

    private void Poke() => Journal.Add($"{Label}.Poke");

    public IEnumerator Waiter(float seconds)
    {
        Journal.Add($"{Label}.wait");
        yield return new WaitForSeconds(seconds);
        Journal.Add($"{Label}.waited");
    }

    public IEnumerator RealWaiter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Journal.Add($"{Label}.realWaited");
    }

    /// <summary>
    /// Has no end of its own, so it writes one entry per resumption until the engine stops it.
    /// </summary>
    public IEnumerator FrameCounter()
    {
        while (true)
        {
            Journal.Add($"{Label}.frame");
            yield return null;
        }
    }

    private void Delayed() => Journal.Add($"{Label}.Delayed");

    public void Explode() => throw new InvalidOperationException("boom");
}
