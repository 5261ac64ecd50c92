# Installs the Debian packages the client needs when they are missing. Sourced by run.sh and test.sh.
ensure_deps() {
  local need=()
  command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
  dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
  dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1)
  dpkg -s fonts-noto-cjk >/dev/null 2>&1 || need+=(fonts-noto-cjk)
  dpkg -s libxtst6 >/dev/null 2>&1 || need+=(libxtst6)   # synthetic X input in the window tests
  command -v cc >/dev/null 2>&1 || need+=(gcc)            # the build compiles the Lua binding's native part
  dpkg -s libc6-dev >/dev/null 2>&1 || need+=(libc6-dev)
  if [ ${#need[@]} -gt 0 ]; then
    echo "Installing: ${need[*]}"
    local sudo=""
    [ "$(id -u)" -ne 0 ] && sudo="sudo"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}" >/dev/null
  fi
  command -v dotnet >/dev/null 2>&1 || { echo "dotnet SDK 10 is required" >&2; return 1; }
}
