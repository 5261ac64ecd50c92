namespace Client.Library;

/// <summary>The byte-level answer callback of a request.</summary>
public delegate void OnServerResponse(byte[] response);

/// <summary>The answer callback of a session start.</summary>
public delegate void ServerConnnectResp(bool connected, bool enableUpdate, bool isFirstDevice);

/// <summary>The scripts' answer callback of a script request.</summary>
public delegate void OnHttpResponse(LuaHttpParam param);
