# Sourced by ./run and ./test: installs what a fresh machine lacks. Nothing here is needed twice.
# Debian packages: the window under Xvfb, fonts, video and the browser used by the checkout test.
korvine_apt_packages="xvfb xauth fonts-quicksand fonts-noto-core ffmpeg"
# The window: the X libraries SDL loads and Skia's font lookup.
korvine_apt_packages="$korvine_apt_packages libx11-6 libxext6 libxcursor1 libxi6 libxrandr2 libfontconfig1"
# Only the tests: real clicks in the window and screenshots of it, and the browser that pays on the checkout page.
korvine_test_apt_packages="xdotool imagemagick chromium"
korvine_setup() {
    local want="$1" missing=()
    for p in $want; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
    [ ${#missing[@]} -eq 0 ] && return 0
    if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
        echo "installing ${missing[*]}" >&2
        (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}") >/dev/null 2>&1 \
            || echo "could not install ${missing[*]}; the game runs without them" >&2
    else
        echo "missing packages; to install them: sudo apt-get install ${missing[*]}" >&2
    fi
}
korvine_npm() { # folder with a package.json: installs its node_modules once
    local dir="$1"
    [ -d "$dir/node_modules" ] && return 0
    command -v npm >/dev/null || { echo "npm is missing; peer tests will be skipped" >&2; return 0; }
    (cd "$dir" && npm ci --no-audit --no-fund --silent >/dev/null 2>&1 || npm install --no-audit --no-fund --silent >/dev/null 2>&1) \
        || echo "npm install failed in $dir" >&2
}
# The match-record cipher's key and vector for the sandbox and the game that talks to it: made once per checkout,
# kept owner-only in .data, never built in. Settings or the environment win when they are given.
korvine_sandbox_cipher() {
    local file=".data/sandbox-cipher"
    if [ ! -f "$file" ]; then
        mkdir -p .data
        (umask 077; printf '%s %s\n' "$(od -An -tx1 -N16 /dev/urandom | tr -d ' \n')" \
            "$(od -An -tx1 -N8 /dev/urandom | tr -d ' \n')" >"$file")
    fi
    local key iv
    read -r key iv <"$file"
    export KORVINE_SANDBOX_CIPHER_KEY="${KORVINE_SANDBOX_CIPHER_KEY:-$key}" KORVINE_SANDBOX_CIPHER_IV="${KORVINE_SANDBOX_CIPHER_IV:-$iv}"
    export KORVINE_CipherKey="${KORVINE_CipherKey:-$KORVINE_SANDBOX_CIPHER_KEY}" KORVINE_CipherIv="${KORVINE_CipherIv:-$KORVINE_SANDBOX_CIPHER_IV}"
    # The play-money service's own site and mail box, for invitations and the support e-mail.
    export KORVINE_ProductSite="${KORVINE_ProductSite:-https://korvine.test/}" KORVINE_SupportAddress="${KORVINE_SupportAddress:-support@korvine.test}"
}
