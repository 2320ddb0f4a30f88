<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">
<!-- lipstick item button: swatch smear and an open tube on a round plate -->
<defs><radialGradient id="plate" cx="0.38" cy="0.32" r="0.75"><stop offset="0" stop-color="#FFFFFF"/><stop offset="0.7" stop-color="#FFF6E9"/><stop offset="1" stop-color="#FFE3EC"/></radialGradient><linearGradient id="bul" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="{{light}}"/><stop offset="0.45" stop-color="{{main}}"/><stop offset="1" stop-color="{{deep}}"/></linearGradient><linearGradient id="gold" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="#FFF0C2"/><stop offset="0.4" stop-color="#FFD36E"/><stop offset="1" stop-color="#C8922F"/></linearGradient><linearGradient id="case" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="{{caselight}}"/><stop offset="0.4" stop-color="{{case}}"/><stop offset="1" stop-color="{{casedeep}}"/></linearGradient><linearGradient id="swatch" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="{{light}}"/><stop offset="1" stop-color="{{main}}"/></linearGradient></defs>
<circle cx="50" cy="50" r="46" fill="url(#plate)" stroke="#F2A7C0" stroke-width="3"/>
<path d="M 14 66 C 20 52 34 50 46 56 C 58 62 70 62 84 52 C 80 68 68 78 52 76 C 40 74 28 72 14 66 Z" fill="url(#swatch)" stroke="{{deep}}" stroke-width="1.5" opacity="0.95"/>
<path d="M 24 64 C 32 58 40 58 48 62" fill="none" stroke="#FFFFFF" stroke-width="2.5" stroke-linecap="round" opacity="{{sheen}}"/>
<g fill="{{glitter}}" opacity="{{shimmer}}"><circle cx="30" cy="66" r="1.3"/><circle cx="44" cy="68" r="1.1"/><circle cx="58" cy="70" r="1.4"/><circle cx="70" cy="64" r="1.1"/><circle cx="38" cy="62" r="0.9"/><path d="M 64 70 L 65 67 L 66 70 L 69 71 L 66 72 L 65 75 L 64 72 L 61 71 Z" fill="#FFFFFF"/></g>
<g transform="translate(58 12) rotate(18)">
<rect x="-10" y="36" width="20" height="36" rx="4" fill="url(#case)" stroke="{{caseline}}" stroke-width="2"/>
<rect x="-7" y="40" width="3.5" height="26" rx="1.75" fill="#FFFFFF" opacity="0.45"/>
<rect x="-8" y="22" width="16" height="15" rx="2" fill="url(#gold)" stroke="#B07F2A" stroke-width="1.5"/>
<path d="M -6.5 23 L -6.5 7 C -6.5 3 -3 0 0 0 C 3 0.5 6.5 5 6.5 9 L 6.5 23 Z" fill="url(#bul)" stroke="{{deep}}" stroke-width="1.5" stroke-linejoin="round"/>
<path d="M -3.5 20 L -3.5 8" fill="none" stroke="#FFFFFF" stroke-width="2" stroke-linecap="round" opacity="{{tubeshine}}"/>
</g>
<path d="M 22 30 C 28 20 38 14 48 12" fill="none" stroke="#FFFFFF" stroke-width="4" stroke-linecap="round" opacity="0.8"/>
</svg>
