namespace Client.Library;

/// <summary>The byte-level answer callback of a request.</summary>
public delegate void OnServerResponse(byte[] response);

/// <summary>Download progress of a request, 0..1.</summary>
public delegate void progressDelegate(float progress);

/// <summary>The answer callback of a session start.</summary>
public delegate void ServerConnnectResp(bool connected, bool enableUpdate, bool isFirstDevice);

/// <summary>The scripts' answer callback of a script request.</summary>
public delegate void OnHttpResponse(LuaHttpParam param);
